namespace NitroLane;

/// <summary>
/// <c>--record</c> and <c>--replay</c>: a recording holds the game's version, the seed, the save and settings
/// the session started from, and each frame's time step and input (pointer, keys, pad, focus, screen size).
/// A replay starts from the same save and settings, seeds the same draws and feeds the recorded frames in
/// place of the devices, so the run comes out the same: coins, distance, drops and save.
/// </summary>
public static class SessionRecording
{
    /// <summary>Reads and checks a recording before anything starts; null and a plain message when it cannot be played.</summary>
    public static InputRecording Open(string file, out string message)
    {
        InputRecording r;
        try { r = InputRecording.Load(file, GameFlags.Recordings); }
        catch (FormatException e)
        {
            message = $"cannot replay: {e.Message}";
            return null;
        }
        if (r.Version != GameVersion.Current)
        {
            message = $"cannot replay {file}: it was recorded by version {r.Version} of the game, this is {GameVersion.Current}";
            return null;
        }
        if (!PortableSave.TryRead(r.StartState, out _, out _, out string fault))
        {
            message = $"cannot replay {file}: its start state is unusable ({fault})";
            return null;
        }
        message = null;
        return r;
    }

    /// <summary>Puts the recorded start state in the data folder and feeds the frames; the game quits after the last one.</summary>
    public static void StartReplay(EngineHost host, InputRecording r, string file)
    {
        PortableSave.TryRead(r.StartState, out string save, out string prefs, out _);
        PortableSave.Restore(save, prefs);
        int next = 0;
        float dt = 1f / 60f;
        host.InputSources += w =>
        {
            if (next >= r.Frames.Count) return;
            var (step, input) = r.Frames[next++];
            w.Input.Apply(input, w.Screen);
            dt = step;
            if (next == r.Frames.Count)
            {
                Log.Info($"replay: the last of {r.Frames.Count} frames of {file}");
                Application.Quit(0);
            }
        };
        host.FrameDelta = _ => dt;
        Log.Info($"replay: {r.Frames.Count} frames of {file} (seed {r.Seed})");
    }

    /// <summary>Keeps the start state now and every frame's step and input; writes the file when the session ends.</summary>
    public static void StartRecord(EngineHost host, int seed, string file)
    {
        var r = new InputRecording(GameFlags.Recordings) { Version = GameVersion.Current, Seed = seed, StartState = PortableSave.Capture() };
        host.InputTap += (w, dt) => r.Add(dt, w.Input.Capture(w.Screen));
        host.Finished += _ =>
        {
            try
            {
                r.Save(file);
                Log.Info($"recording of {r.Frames.Count} frames written to {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the recording {file}: {e.Message}");
            }
        };
        Log.Info($"recording to {file} (seed {seed})");
    }
}
