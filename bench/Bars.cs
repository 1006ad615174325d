namespace NitroLane.Bench;

/// <summary>
/// The bars the figures must meet. A suite whose figure misses its bar makes the run exit non-zero, so a
/// change that allocates again or costs more is seen at once.
/// </summary>
public static class Bars
{
    /// <summary>The most a figure may be, by name; figures without a bar are reported only.</summary>
    public static double? Limit(string figure, BenchOptions options) => figure switch
    {
        "engine_alloc_bytes_per_frame" => 0,
        "engine_scale_alloc_bytes_per_frame" => 0,
        "render_alloc_bytes_per_frame" => 0,
        "run_alloc_bytes_per_frame" => 0,
        "run_frame_us_p50" => 25,
        "run_frame_us_p99" => 100,
        "render_frame_ratio" => 1.03,
        "run_window_frame_ratio" => 1.03,
        // Four times the objects may cost at most 4.5 times the frame: a broad phase that scales.
        "engine_scale_ratio" => options.Scale * 1.125,
        _ => null,
    };
}
