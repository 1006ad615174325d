/*
 * Checks that the number of particles a window backend reports as drawn equals the sum over the
 * live systems, while systems are switched off, destroyed, copied or added. Build makes six
 * systems with fixed burst sizes, and the theory drives one world by hand through six frames:
 * input, BeginFrame, Render, the comparison, then EndFrame. The change named by the theory data is
 * made at frame 2, and three cases are followed up at frame 4, so the renderer has drawn the
 * earlier state before it must notice the new one.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>
/// The renderer keeps which particle systems are live instead of asking each one every frame: after every
/// kind of change it must draw the particles of exactly the systems that are active and enabled.
/// </summary>
[Collection("Window")]
public class ParticleDrawTests
{
    // Bursts of 1, 2, 4, ... particles that live long: the count drawn says which systems were drawn.
    static ParticleSystem[] Build(GameObject group)
    {
        var systems = new ParticleSystem[6];
        for (int i = 0; i < systems.Length; i++)
        {
            var go = new GameObject("Fx" + i);
            // The first two systems hang under the group, so switching the group off takes away 1
            // + 2 = 3 of the 63 particles and must leave the other four systems drawing.
            if (i < 2) go.transform.SetParent(group.transform, false);
            go.transform.position = new Vector3(i - 3, 1, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.emissionRate = 0;
            // Six frames of 1/60 s last 0.1 s, so no particle dies of age during the run and a
            // count changes only through the tested change.
            ps.startLifetime = 100;
            ps.startSpeed = 0;
            ps.burstCount = 1 << i;
            ps.maxParticles = 64;
            systems[i] = ps;
        }
        return systems;
    }

    /// <summary>
    /// These strings are also the switch labels in the test. The switch has no default, so a name
    /// that matches no label would run as if it were "nothing".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "a system is disabled",
        "a system is disabled and enabled again",
        "a system's object is deactivated",
        "the group is deactivated",
        "the group is deactivated and activated again",
        "a system is destroyed",
        "a system's object is destroyed",
        "a system is copied",
        "a copy is made inactive, then activated",
        "a system is added to a live object",
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void DrawsTheParticlesOfTheLiveSystems_WhenDisplayIsSet(string change)
    {
        Skip.IfNot(WindowBackend.DisplayAvailable, "no display: set DISPLAY (CI runs these under xvfb-run)");
        var w = new World(seed: 1);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        var group = new GameObject("Group");
        var s = Build(group);
        GameObject copy = null;
        using var backend = new WindowBackend { Pacing = false };
        Assert.True(backend.Open(w, new HostOptions { WindowWidth = 540, WindowHeight = 960 }, out string error), error);
        int most = 0;
        for (int f = 0; f < 6; f++)
        {
            backend.NextFrameDelta();
            backend.PollInput(w);
            // Two frames have been drawn by now, so the change hits a renderer that already holds
            // a set of live systems.
            if (f == 2)
                switch (change)
                {
                    case "a system is disabled":
                    case "a system is disabled and enabled again": s[3].enabled = false; break;
                    case "a system's object is deactivated": s[4].gameObject.SetActive(false); break;
                    case "the group is deactivated":
                    case "the group is deactivated and activated again": group.SetActive(false); break;
                    case "a system is destroyed": EngineObject.Destroy(s[1]); break;
                    case "a system's object is destroyed": EngineObject.Destroy(s[0].gameObject); break;
                    case "a system is copied": EngineObject.Instantiate(s[5].gameObject); break;
                    case "a copy is made inactive, then activated":
                        copy = EngineObject.Instantiate(s[2].gameObject);
                        copy.SetActive(false);
                        break;
                    case "a system is added to a live object":
                        var extra = cam.AddComponent<ParticleSystem>();
                        extra.emissionRate = 0;
                        extra.burstCount = 64;
                        extra.maxParticles = 64;
                        extra.startLifetime = 100;
                        break;
                }
            if (f == 4)
            {
                if (change == "a system is disabled and enabled again") s[3].enabled = true;
                if (change == "the group is deactivated and activated again") group.SetActive(true);
                if (change == "a copy is made inactive, then activated") copy.SetActive(true);
            }
            w.BeginFrame(1f / 60f);
            backend.Render(w);
            // The expected sum is worked out afresh from each system's own state, independently of
            // what the renderer keeps between frames.
            int expected = 0;
            foreach (var ps in w.Renderables.Particles)
                if (ps.isActiveAndEnabled) expected += ps.particleCount;
            Assert.True(expected == backend.LastParticlesDrawn, $"{change}, frame {f}: {backend.LastParticlesDrawn} particles drawn, the live systems have {expected}");
            most = Math.Max(most, expected);
            w.EndFrame();
        }
        // Without this a run in which nothing was emitted would pass with 0 equal to 0. System 5
        // alone bursts 32 particles and no case switches it off, so 32 is reached in each case.
        Assert.True(most >= 32, $"{change}: at most {most} particles");
    }
}
