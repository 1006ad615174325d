using System.Numerics;

namespace NitroLane.Engine;

public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// Emits short-lived particles from its object along its forward axis, spread in a cone.
/// Simulation runs in fixed 1/60 s steps on scaled game time, brought up to date whenever the system is
/// read or drawn, so a headless run and a windowed one agree; it draws from its own random source and
/// never from the game's.
/// </summary>
public class ParticleSystem : Behaviour
{
    public const float StepSeconds = 1f / 60f;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 20f;
    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int burstCount;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    /// <summary>0..1: each particle's speed is off by up to this fraction.</summary>
    public float speedVariation = 0.2f;
    public float startSize = 0.3f;
    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float endSizeMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;
    /// <summary>Half-angle of the emission cone, degrees (0 shoots straight along forward).</summary>
    public float coneAngle = 15f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Length of one emission cycle in seconds; a system that does not loop stops emitting after it.</summary>
    public float duration = 5f;
    public int maxParticles = 200;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    [KeptOnReuse] internal Particle[] m_Particles = Array.Empty<Particle>();
    internal int m_Count;
    bool m_Playing;
    bool m_Emitting;
    bool m_PendingBurst;
    bool m_Awoken;
    float m_PlayTime;
    float m_EmitDebt;
    float m_Accumulator;
    float m_SyncedTime = float.NaN;
    int m_SyncedFrame = -1;
    uint m_Rng = 2463534242u;
    internal int m_RegistryIndex = -1;

    /// <summary>True from Play until it stopped emitting and every particle died.</summary>
    public bool isPlaying { get { Sync(); return m_Playing; } }

    public bool isEmitting { get { Sync(); return m_Playing && m_Emitting; } }

    public bool isStopped => !isPlaying;

    public int particleCount { get { Sync(); return m_Count; } }

    public void Play()
    {
        Sync();
        m_Playing = true;
        m_Emitting = true;
        m_PlayTime = 0;
        m_EmitDebt = 0;
        m_PendingBurst = true; // the burst size is read when it fires, so it may still be set after Play
    }

    /// <summary>Stops emitting; the particles alive fade out over their life.</summary>
    public void Stop()
    {
        Sync();
        m_Emitting = false;
        if (m_Count == 0) m_Playing = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        Sync();
        m_Count = 0;
        if (!m_Emitting) m_Playing = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        Sync();
        for (int i = 0; i < count; i++) Spawn(0f);
        if (count > 0) m_Playing = true;
    }

    /// <summary>Advances by <paramref name="seconds"/> in fixed steps (also used to catch up with the clock).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        // A long gap (the object was off) needs no more than one lifetime to reach a steady state.
        float cap = Math.Max(startLifetime, StepSeconds) + 2 * StepSeconds;
        if (seconds > cap)
        {
            m_Accumulator = 0;
            seconds = cap;
        }
        m_Accumulator += seconds;
        while (m_Accumulator >= StepSeconds - 1e-6f)
        {
            m_Accumulator -= StepSeconds;
            Step(StepSeconds);
        }
    }

    /// <summary>Brings the system up to the world clock; cheap when already there.</summary>
    internal void Sync()
    {
        if (m_GameObject == null) return;
        var clock = m_GameObject.World.Clock;
        if (clock.FrameCount == m_SyncedFrame) return;
        if (!m_GameObject.m_ActiveInHierarchy || !m_Enabled)
        {
            m_SyncedFrame = clock.FrameCount;
            m_SyncedTime = clock.Time;
            return;
        }
        SyncLive(clock);
    }

    /// <summary><see cref="Sync"/> of a system known to be active and enabled, to its world's clock.</summary>
    internal void SyncLive(Clock clock)
    {
        if (clock.FrameCount == m_SyncedFrame) return;
        m_SyncedFrame = clock.FrameCount;
        float now = clock.Time;
        if (float.IsNaN(m_SyncedTime))
        {
            m_SyncedTime = now;
            return;
        }
        float dt = now - m_SyncedTime;
        m_SyncedTime = now;
        Simulate(dt);
    }

    void Step(float dt)
    {
        if (m_Particles.Length != Math.Max(1, maxParticles)) Array.Resize(ref m_Particles, Math.Max(1, maxParticles));
        if (m_Count > m_Particles.Length) m_Count = m_Particles.Length;
        // Age and move (in locals: the loop writes nothing else).
        Vector3 g = new(0, -gravity * dt, 0);
        var arr = m_Particles;
        int count = m_Count;
        for (int i = 0; i < count;)
        {
            ref var p = ref arr[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                arr[i] = arr[--count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
        m_Count = count;
        if (!m_Playing) return;
        if (m_PendingBurst)
        {
            m_PendingBurst = false;
            for (int i = 0; i < burstCount; i++) Spawn(0f);
        }
        if (m_Emitting)
        {
            m_EmitDebt += Math.Max(0f, emissionRate) * dt;
            while (m_EmitDebt >= 1f)
            {
                m_EmitDebt -= 1f;
                Spawn(Next01() * dt);
            }
            m_PlayTime += dt;
            if (!loop && m_PlayTime >= duration) m_Emitting = false;
        }
        if (!m_Emitting && m_Count == 0) m_Playing = false;
    }

    void Spawn(float age)
    {
        if (m_Particles.Length != Math.Max(1, maxParticles)) Array.Resize(ref m_Particles, Math.Max(1, maxParticles));
        if (m_Count >= m_Particles.Length) return;
        // A direction inside the cone around local +z.
        float half = Math.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad;
        float cosT = 1f - Next01() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * 2f * MathF.PI;
        Vector3 dir = new(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
        float speed = startSpeed * (1f + (Next01() * 2f - 1f) * Math.Clamp(speedVariation, 0f, 1f));
        Vector3 pos = Vector3.Zero;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            dir = Vector3.Transform(dir, t.rotation);
            pos = t.position;
        }
        ref var p = ref m_Particles[m_Count++];
        p.Velocity = dir * speed;
        p.Position = pos + p.Velocity * age;
        p.Age = age;
        p.Life = Math.Max(startLifetime, 1e-3f);
        p.Size = startSize;
    }

    float Next01()
    {
        // xorshift32: a private stream so effects never shift the game's random draws.
        uint x = m_Rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_Rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Colour and size of a particle at a point of its life (0..1).</summary>
    public void Evaluate(float life01, out Color color, out float size) => new LifeCurve(this).At(life01, out color, out size);

    /// <summary>
    /// Colour and size over life from the settings as they are now, read once: the renderer takes one per
    /// system per frame instead of reading the settings again for every particle.
    /// </summary>
    internal readonly struct LifeCurve
    {
        readonly Color m_Start;
        readonly float m_Dr, m_Dg, m_Db, m_Da, m_Size, m_Grow;

        public LifeCurve(ParticleSystem ps)
        {
            Color a = ps.startColor, b = ps.endColor;
            m_Start = a;
            m_Dr = b.r - a.r; m_Dg = b.g - a.g; m_Db = b.b - a.b; m_Da = b.a - a.a;
            m_Size = ps.startSize;
            m_Grow = ps.endSizeMultiplier - 1f;
        }

        // The sums of Color.Lerp and of a linear size, term for term, so the values are the same.
        public void At(float life01, out Color color, out float size)
        {
            float t = Math.Clamp(life01, 0f, 1f);
            color = new Color(m_Start.r + m_Dr * t, m_Start.g + m_Dg * t, m_Start.b + m_Db * t, m_Start.a + m_Da * t);
            size = m_Size * (1f + m_Grow * t);
        }
    }

    internal override void OnAttached()
    {
        var w = m_GameObject.World;
        w.Renderables.Add(this);
        m_Rng ^= (uint)w.Renderables.NextSeed() * 2654435761u;
        if (m_Rng == 0) m_Rng = 1;
    }

    internal override void OnEnabledChanged() => m_GameObject?.World.Renderables.NoteLive(this);

    internal override void OnActiveChanged(bool active)
    {
        m_GameObject.World.Renderables.NoteLive(this);
        if (!active)
        {
            m_Count = 0;
            m_Playing = false;
            return;
        }
        m_SyncedTime = m_GameObject.World.Clock.Time;
        m_SyncedFrame = m_GameObject.World.Clock.FrameCount;
        if (!m_Awoken && playOnAwake || m_Awoken && playOnAwake && !m_Playing) Play();
        m_Awoken = true;
    }

    internal override void OnFinalDestroy() => m_GameObject.World.Renderables.Remove(this);
}
