using NitroLane.Engine;
using NitroLane.Tests.Scenes;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>
/// The items and scenery of a placed road piece or plane are made a few a frame: the seeded game comes out the
/// same as with everything made the moment its piece is placed, and nothing is made where the player could
/// already see it. Both sessions are played once for the class.
/// </summary>
public class SpreadSpawnTests : IClassFixture<SpreadSpawnTests.Sessions>
{
    const int Frames = 9000;
    static readonly PoolName[] Watched = { PoolName.BounceItem, PoolName.Obstacle, PoolName.EnvItem };

    /// <summary>What one autoplayed session left and how far from the camera each item was when it was made.</summary>
    public sealed class Session
    {
        public byte[] Save;
        public string Runs;
        /// <summary>Per item (pool, template, place): the distances along the road from the camera, one per making, while driving.</summary>
        public readonly Dictionary<string, List<float>> MadeAt = new();
        public int MostWaiting;
        /// <summary>Resources first loaded while the car was driving, by path.</summary>
        public readonly SortedSet<string> LoadedWhileDriving = new(StringComparer.Ordinal);
    }

    public sealed class Sessions
    {
        public readonly Session Spread = Play(spread: true), AtOnce = Play(spread: false);
    }

    readonly Sessions m_S;

    public SpreadSpawnTests(Sessions s) => m_S = s;

    /// <summary>Autoplays from the first scene at mission 2 (bombs and traffic); with <paramref name="spread"/> false every item is made when its piece is placed.</summary>
    static Session Play(bool spread)
    {
        var result = new Session();
        using var f = new GameFlow();
        f.W.Scenes.WaitForReads = true; // as headless games do, so both sessions meet the same frames
        PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        UserPeresistData.Instance.GetUserResource().CurrentMission = 2;
        var player = new AutoPlayer(seed: 7);
        var live = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        var spawned = new List<Transform>();
        var cached = new HashSet<string>(StringComparer.Ordinal);
        bool wasDriving = false;
        f.Boot();
        for (int frame = 0; frame < Frames; frame++)
        {
            player.Drive(f.W);
            var roads = f.W.Find("RoadChangeCtrl")?.GetComponent<RoadChangeCtrl>();
            if (roads != null && !spread)
            {
                roads.RoadAction.Spawns = null;
                roads.PlaneAction.Spawns = null;
            }
            f.W.Step(GameFlow.Dt);
            if (roads == null) continue;
            result.MostWaiting = Math.Max(result.MostWaiting, roads.Spawns.Pending);
            var mgr = f.W.Find("GameRunMgr")?.GetComponent<GameRunMgr>();
            bool driving = mgr != null && !mgr.IsOver && mgr.PlayerCtrl != null && mgr.PlayerCtrl.IsLaunchCar;
            var paths = ResourcesMgr.Instance.CachedPaths;
            if (driving && wasDriving && paths.Count != cached.Count)
                foreach (var path in paths)
                    if (!cached.Contains(path)) result.LoadedWhileDriving.Add(path);
            cached.Clear();
            cached.UnionWith(paths);
            wasDriving = driving;
            var cam = f.W.MainCamera;
            foreach (var name in Watched)
            {
                var pool = GameObjPool.Instance.GetPool(name);
                if (pool == null) continue;
                foreach (var pp in pool.PrefabPools)
                {
                    spawned.Clear();
                    spawned.AddRange(pp.Spawned);
                    foreach (var t in spawned)
                    {
                        // A hit obstacle hides while it stays out of its pool: it was made long before.
                        if (!t.gameObject.activeInHierarchy || !live.Add(t) || !driving || cam == null) continue;
                        var p = t.position;
                        string key = $"{name} {pp.prefab.name} {p.X:F2} {p.Y:F2} {p.Z:F2}";
                        if (!result.MadeAt.TryGetValue(key, out var list)) result.MadeAt[key] = list = new List<float>();
                        list.Add(p.Z - cam.transform.position.Z);
                    }
                }
            }
            live.RemoveWhere(t => t == null || !t.gameObject.activeInHierarchy);
        }
        result.Save = File.ReadAllBytes(Path.Combine(f.DataDir, GameTags.PeresistDataFile));
        result.Runs = string.Join("\n", (Log.Captured ?? new List<string>()).Where(l => l.Contains("run: ")).Select(l => l[l.IndexOf("run: ", StringComparison.Ordinal)..]));
        return result;
    }

    [Fact]
    public void SeededAutoplay_PlaysTheSameRuns_AndLeavesTheSameSave_AsMakingEverythingAtOnce()
    {
        var a = m_S.Spread;
        var b = m_S.AtOnce;
        // Enough play to matter: several runs settled, the queue used.
        Assert.True(b.Runs.Split('\n').Count(l => l.StartsWith("run: settled")) >= 3, b.Runs);
        Assert.True(a.MostWaiting > 0, "nothing ever waited in the queue");
        Assert.Equal(0, b.MostWaiting);
        Assert.Equal(b.Runs, a.Runs);
        Assert.Equal(b.Save, a.Save);
        Assert.Equal(b.MadeAt.Keys.OrderBy(k => k, StringComparer.Ordinal), a.MadeAt.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void NoTemplateIsFirstLoadedWhileDriving()
    {
        Assert.True(m_S.Spread.LoadedWhileDriving.Count == 0, "loaded while driving: " + string.Join(", ", m_S.Spread.LoadedWhileDriving));
    }

    [Fact]
    public void NoItemIsMadeWhereTheViewReaches_UnlessMakingItAtOnceDidSoToo()
    {
        float fogEnd = new RenderSettings().fogEndDistance;
        var faults = new List<string>();
        int later = 0;
        foreach (var (key, spread) in m_S.Spread.MadeAt)
        {
            if (!m_S.AtOnce.MadeAt.TryGetValue(key, out var atOnce) || atOnce.Count != spread.Count)
            {
                faults.Add($"{key}: made {spread.Count} times spread, {atOnce?.Count ?? 0} at once");
                continue;
            }
            for (int i = 0; i < spread.Count; i++)
            {
                if (spread[i] < atOnce[i] - 1e-3f) later++;
                if (spread[i] < MathF.Min(atOnce[i], fogEnd) - 1e-3f)
                    faults.Add($"{key}: made {spread[i]:F1} ahead of the camera (at once {atOnce[i]:F1}, the fog ends at {fogEnd})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // The spreading is real: items were made later than their pieces were placed.
        Assert.True(later > 100, $"only {later} items were made after their piece was placed");
    }
}
