using System.Text.Json;
using NitroLane.Testing;
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Tests.Assets;
using Vorlik;

namespace NitroLane.Tests.Scenes;

/// <summary>
/// The whole game from its first scene on a fresh headless world, with the player's data in a temp folder.
/// Disposing shuts the world down, so every manager removes its handlers from the process-wide bus.
/// </summary>
public sealed class GameFlow : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World W;
    public readonly string DataDir;
    public readonly List<string> SceneEvents = new();

    public static string AssetsDir => GameFolders.Assets;

    /// <summary>A fresh world; <paramref name="dataDir"/> reuses a data folder (a restart), else a new one is made.</summary>
    public GameFlow(string dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "nitrolane-tests", "flow-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(DataDir);
        RepoFiles.UseFolders(AssetsDir, DataDir);
        Log.Capture(true);
        W = new World(seed: 1);
        // As in the game's headless runs: a frame waits for a scene file still being read, so a flow takes the
        // same frames however loaded the machine is (a slow read would otherwise use up a frame budget).
        W.Scenes.WaitForReads = true;
        GameState.Reset();
        UserPeresistData.Instance.InitData();
        W.Scenes.sceneLoaded += (s, _) => SceneEvents.Add("loaded:" + s.name);
        W.Scenes.sceneUnloaded += s => SceneEvents.Add("unloaded:" + s.name);
    }

    public void Boot() => W.Scenes.Load(Program.FirstScene);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) W.Step(Dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int limit = 600, string what = "condition")
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            W.Step(Dt);
        }
        var errors = (Log.Captured ?? new List<string>()).TakeLast(12);
        Assert.Fail($"{what} not reached within {limit} frames\n" + string.Join("\n", errors));
        return -1;
    }

    public bool IsLoaded(string scene) => W.Scenes.GetSceneByName(scene) != null;

    public int LoadedCount(string scene) => W.LoadedScenes.Count(s => s.name == scene);

    /// <summary>The scene is in, its manager has closed the loader and nothing is pending.</summary>
    public bool Settled(string scene) =>
        IsLoaded(scene) && SceneMgrMaster.HasInstance && SceneMgrMaster.Instance.NextScene == SceneType.None
        && SceneMgrMaster.Instance.CurrentScene?.name == scene && !W.Scenes.IsBusy;

    public void BootToStart()
    {
        Boot();
        StepUntil(() => Settled("GameStart"), what: "the start screen");
    }

    public void GoTo(string scene) => StepUntil(() => Settled(scene), what: "scene " + scene);

    public GameObject Find(string path) => W.Find(path);

    public T Get<T>(string path) where T : Component => Find(path)?.GetComponent<T>();

    /// <summary>The object of the window registered under the template path, or none.</summary>
    public static GameObject Window(string path) => UIViewMgr.Instance.GetWindow(path)?.gameObject;

    /// <summary>A descendant of the window by path below its root ("ScaleContent/CloseBut").</summary>
    public static GameObject InWindow(string path, string child) => Window(path)?.transform.Find(child)?.gameObject;

    /// <summary>The screen centre of a UI object's rect, from its world corners.</summary>
    public Vector2 ScreenCentre(GameObject go)
    {
        var rt = (RectTransform)go.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return RectTransformUtility.WorldToScreenPoint(null, c);
    }

    /// <summary>A press through the event system: pointer over the rect, a frame down, a frame up.</summary>
    public void Press(GameObject go)
    {
        Assert.True(go != null && go.activeInHierarchy, "the button to press is not on screen");
        W.UI.LayoutPass();
        var at = ScreenCentre(go);
        W.Input.SetPointer(at, true);
        W.Step(Dt);
        W.Input.SetPointer(at, false);
        W.Step(Dt);
    }

    public void Press(string path) => Press(Find(path));

    /// <summary>Counts dispatches of one event kind while the flow lives.</summary>
    public List<object> Listen(ObserverEventType channel, ObserverEventContent kind)
    {
        var seen = new List<object>();
        OnActionHandler h = p => seen.Add(p);
        EventObserverMgr.Instance.RegisterAction(channel, kind, h);
        m_Listeners.Add((channel, kind, h));
        return seen;
    }

    readonly List<(ObserverEventType, ObserverEventContent, OnActionHandler)> m_Listeners = new();

    /// <summary>The analytics records written so far, as (key, parameters).</summary>
    public List<(string Key, Dictionary<string, string> P)> Records()
    {
        var list = new List<(string, Dictionary<string, string>)>();
        string file = Path.Combine(DataDir, AnalyticsService.FileName);
        if (!File.Exists(file)) return list;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Dictionary<string, string> p = null;
            if (root.TryGetProperty("parameters", out var pe) && pe.ValueKind == JsonValueKind.Object)
                p = pe.EnumerateObject().ToDictionary(x => x.Name, x => x.Value.GetString());
            list.Add((root.GetProperty("key").GetString(), p));
        }
        return list;
    }

    /// <summary>The record as the save file holds it now.</summary>
    public UserResourceEntity SavedRecord()
    {
        string text = File.ReadAllText(Path.Combine(DataDir, GameTags.PeresistDataFile));
        Assert.True(UserPeresistData.TryParse(text, out var saved, out string fault), "the save is not a record document: " + fault);
        return saved;
    }

    public void Dispose()
    {
        foreach (var (c, k, h) in m_Listeners) EventObserverMgr.Instance.RemoveEventListener(c, k, h);
        W.MakeCurrent();
        W.Shutdown();
    }

    public void DeleteData()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
