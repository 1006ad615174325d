namespace Vorlik.Helper
{
    using NitroLane.Engine;

    /// <summary>Marks its object to survive scene loads.</summary>
    public class MonoDontDestroyOnLoad : ScriptComponent
    {
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }
}

namespace NitroLane
{
    /// <summary>Destroys its object once it has lived for the threshold.</summary>
    public class DestorySelf : ScriptComponent
    {
        [SerializeField] private float m_DestoryTimer = 0f;
        [SerializeField] private float m_DestoryThreshold = 0f;

        protected override void Update()
        {
            if (m_DestoryTimer < m_DestoryThreshold) m_DestoryTimer += Time.deltaTime;
            else Destroy(gameObject);
        }
    }

    public static class AppDebug
    {
        public static void Log(object message) { }

        public static void LogError(object message) => NitroLane.Engine.Log.Error(message);
    }

    /// <summary>Sets the target frame rate and survives scene loads; its counters are never advanced.</summary>
    public class UpdateFrame : ScriptComponent
    {
        public int FPS = 60;
        private float m_FpsNextPeriod = 0f;
        private int m_FpsAccumulator = 0;
        private int m_CurrentFps = 0;
        const float fpsMeasurePeriod = 0.5f;
        const string display = "{0} FPS";

        protected override void Awake()
        {
            Application.targetFrameRate = FPS;
            m_FpsNextPeriod = Time.realtimeSinceStartup + fpsMeasurePeriod;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Update() { }
    }
}
