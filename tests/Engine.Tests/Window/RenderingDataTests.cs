/*
 * Checks the rendering data that needs no window: mesh building and validation, the world's lists
 * of renderers and lights, particle emission, and the camera matrices. The tests build a fresh
 * World, add objects, and advance it with Step at 1/60 s, so particle counts can be predicted from
 * rate, lifetime and frame count. Emitter and Frames are the shared helpers for the particle
 * tests. The projection test compares two separate routes from a world point to a pixel, the
 * renderer's matrices and the camera's own method.
 */
using System.Numerics;
using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>The headless side of rendering: meshes, the registry, particles, and the projection maths.</summary>
public class RenderingDataTests
{
    public static TheoryData<string> Primitives => new() { "cube", "sphere", "cylinder", "cone", "wheel" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesFaceOutwards(string name)
    {
        var m = MeshBuilder.Primitive(name);
        Assert.Null(m.Validate());
        Assert.True(m.triangleCount >= 8);
        // Outward is judged from the middle of the bounds: the line from there to a triangle's
        // centroid must lie on the same side as its normal. That holds for convex closed shapes
        // around their centre; a shape with a hollow could fail it while being wound correctly.
        var centre = m.bounds.center;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle collapsed to a line or point, as can occur at a pole, has a cross product
            // near zero whose direction means nothing, so it is left out.
            if (n.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void FlatPrimitivesFaceTheirSide(string name, float x, float y, float z)
    {
        var m = MeshBuilder.Primitive(name);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
            // A dot product above 0.99 allows about 8 degrees of tilt. A collapsed triangle is not
            // skipped here: normalising a zero vector gives NaN, and the comparison then fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), new Vector3(x, y, z)) > 0.99f);
        }
    }

    [Fact]
    public void PrimitivesAreUnitSizedAndUnknownNamesGiveNone()
    {
        Assert.Equal(Vector3.One, MeshBuilder.Primitive("cube").bounds.size, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10, 0, 10), MeshBuilder.Primitive("plane").bounds.size, new Vector3Comparer(1e-4f));
        Assert.Null(MeshBuilder.Primitive("teapot"));
        // The shared lookup ignores case and hands back one instance for both spellings.
        Assert.Same(MeshBuilder.Shared("Cube"), MeshBuilder.Shared("cube"));
    }

    [Fact]
    public void RoadRibbonFacesUpAndHasItsWidthAndKerbs()
    {
        // The path starts straight along +z so that the edges at the first point can be worked out
        // by hand, then bends sideways so that the facing check also covers a turn.
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 20), new Vector3(5, 0, 30) };
        var b = new MeshBuilder();
        b.AddRoad(pts, 8f, Color.grey, kerb: Color.red, kerbWidth: 0.5f);
        var m = b.ToMesh("road");
        Assert.Null(m.Validate());
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], c1 = m.vertices[m.triangles[i + 1]], c2 = m.vertices[m.triangles[i + 2]];
            Assert.True(Vector3.Cross(c1 - a, c2 - a).Y > 0, "a road triangle faces down");
        }
        // At the first point the road runs along +z: edges at x = -4 and 4, kerbs out to 4.5.
        var first = m.vertices.Where(v => v.Z == 0).Select(v => v.X).ToArray();
        // Half the road width plus the kerb is 8 / 2 + 0.5 = 4.5.
        Assert.Contains(first, x => MathF.Abs(x + 4.5f) < 1e-4f);
        Assert.Contains(first, x => MathF.Abs(x - 4.5f) < 1e-4f);
        Assert.Contains(m.colors, c => c == Color.red);
        // Red was passed in as the kerb colour; white comes from AddRoad itself, so both must
        // appear among the vertex colours.
        Assert.Contains(m.colors, c => c == Color.white);
        // One point gives no direction to lay a width across, so the builder must throw rather
        // than return an empty road.
        Assert.Throws<ArgumentException>(() => new MeshBuilder().AddRoad(new[] { Vector3.Zero }, 8, Color.grey));
    }

    [Fact]
    public void ValidateNamesTheBrokenPart()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var m = new Mesh { name = "bad", vertices = new Vector3[3], triangles = new[] { 0, 1, 3 } };
        Assert.Contains("index 3", m.Validate());
        // Two indices cannot form a triangle; both are in range, so the message must come from the
        // length check.
        m.triangles = new[] { 0, 1 };
        Assert.Contains("whole number", m.Validate());
    }

    public static TheoryData<string, bool> LiveSteps => new()
    {
        // what happens to a renderer on an active object, is it drawn afterwards
        { "nothing", true },
        { "renderer disabled", false },
        { "renderer disabled, enabled again", true },
        { "object deactivated", false },
        { "parent deactivated", false },
        { "parent deactivated, activated again", true },
        { "destroyed", false },
        { "copied while inactive", false },
        { "copied while inactive, copy activated", true },
    };

    /// <summary>The renderer draws from the list of live renderers: it must follow every way of coming and going.</summary>
    [Theory]
    [MemberData(nameof(LiveSteps))]
    public void LiveList_HoldsExactlyTheActiveEnabledRenderers(string step, bool live)
    {
        var w = new World(seed: 1);
        var parent = new GameObject("Parent");
        var go = new GameObject("Box");
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        // The renderer whose presence is checked at the end. The copy cases point it at the
        // clone's renderer, because there the original stays inactive.
        var watched = r;
        switch (step)
        {
            case "renderer disabled": r.enabled = false; break;
            case "renderer disabled, enabled again": r.enabled = false; r.enabled = true; break;
            case "object deactivated": go.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "parent deactivated, activated again": parent.SetActive(false); parent.SetActive(true); break;
            case "destroyed": GameObject.Destroy(go); break;
            case "copied while inactive":
            case "copied while inactive, copy activated":
                go.SetActive(false);
                var copy = GameObject.Instantiate(go);
                watched = copy.GetComponent<MeshRenderer>();
                // "copied while inactive" ends in "inactive", not "activated", so only the longer
                // step name switches the clone on.
                if (step.EndsWith("activated")) copy.SetActive(true);
                break;
        }
        // A whole step runs between the change and the reading, so the test does not demand that a
        // destroy takes effect at once.
        w.Step(1 / 60f);
        var list = w.Renderables.LiveMeshes;
        Assert.Equal(live, list.Contains(watched));
        // Nothing on the list is off, and every listed entry knows its place.
        for (int i = 0; i < list.Count; i++)
        {
            Assert.True(list[i].isActiveAndEnabled, $"{list[i].name} is listed but not live");
            // Each renderer stores its own position in the list. A number left stale after another
            // entry came or went would no longer match the place it is found at.
            Assert.Equal(i, list[i].m_ActiveIndex);
        }
        // Counting by a full search, inactive objects included, catches a live renderer that is
        // missing from the list, which the loop above cannot see.
        Assert.Equal(w.FindAll<MeshRenderer>(includeInactive: true).Count(m => m.isActiveAndEnabled), w.Renderables.LiveMeshRendererCount);
    }

    [Fact]
    public void RegistryListsRenderersUntilTheyAreDestroyedAndCopiesJoinIt()
    {
        var w = new World(seed: 1);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        b.material.color = Color.red;
        var copy = GameObject.Instantiate(b.gameObject);
        Assert.Equal(3, w.Renderables.MeshRendererCount);
        var copied = copy.GetComponent<MeshRenderer>();
        Assert.Equal(Color.red, copied.material.color);
        // The clone starts with an equal colour but its own material, so recolouring one object
        // leaves the other alone.
        Assert.NotSame(b.material, copied.material);
        GameObject.Destroy(a.gameObject);
        w.Step(1 / 60f);
        Assert.Equal(2, w.Renderables.MeshRendererCount);
        Assert.Contains(b, w.Renderables.Meshes);
        Assert.Contains(copied, w.Renderables.Meshes);
    }

    [Fact]
    public void MainLightIsTheMostIntenseActiveOne()
    {
        var w = new World(seed: 1);
        var l1 = new GameObject("L1").AddComponent<Light>();
        var l2 = new GameObject("L2").AddComponent<Light>();
        l2.intensity = 2;
        Assert.Same(l2, w.Renderables.MainLight);
        // No step follows: the choice of main light must reflect the deactivation on the very next
        // read.
        l2.gameObject.SetActive(false);
        Assert.Same(l1, w.Renderables.MainLight);
    }

    /// <summary>
    /// The defaults give 30 × 0.5 = 15 particles alive once the emitter has run for longer than one
    /// lifetime.
    /// </summary>
    static ParticleSystem Emitter(World w, float rate = 30f, float life = 0.5f)
    {
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.startLifetime = life;
        return ps;
    }

    /// <summary>
    /// Runs n steps of 1/60 s, so 60 frames are one second of game time.
    /// </summary>
    static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(1 / 60f);
    }

    [Fact]
    public void EmitsAtItsRateAndKeepsALifetimeOfParticles()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w);
        Assert.True(ps.isPlaying); // plays on awake
        Frames(w, 60);
        // 30 a second living 0.5 s: about 15 alive at any time.
        Assert.InRange(ps.particleCount, 13, 16);
    }

    [Fact]
    public void StopLetsParticlesDieThenStopsPlaying_ClearEmptiesAtOnce()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w);
        Frames(w, 30);
        ps.Stop();
        Assert.True(ps.particleCount > 0);
        Assert.False(ps.isEmitting);
        // 40 frames are about 0.67 s, longer than the 0.5 s lifetime, so even a particle born just
        // before Stop is gone.
        Frames(w, 40);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        Frames(w, 10);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes the particles but does not stop the system, unlike Stop, which ends
        // emission and lets living particles run out.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void BurstAndNonLoopingDurationEndByThemselves()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w, rate: 0f, life: 0.3f);
        ps.playOnAwake = false;
        ps.burstCount = 12;
        ps.loop = false;
        ps.duration = 0.2f;
        // The system began playing when it was added. Stop and Clear put that run aside so that
        // Play starts a new one under the settings above.
        ps.Stop();
        ps.Clear();
        ps.Play();
        Frames(w, 2);
        Assert.Equal(12, ps.particleCount);
        // With the two frames before, 32 frames make about 0.53 s, past the 0.2 s duration plus
        // the 0.3 s lifetime.
        Frames(w, 30);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void BurstSetRightAfterAddingFiresOnTheFirstFrame()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w, rate: 0f, life: 1f);
        ps.burstCount = 9; // set after AddComponent, which already started it playing
        // The burst size must be read when the first frame runs; had it been taken at
        // AddComponent, this change would come too late and the count would be 0.
        Frames(w, 1);
        Assert.Equal(9, ps.particleCount);
    }

    [Fact]
    public void ParticlesNeverDrawFromTheGameRandomAndAgreeHowEverOftenTheyAreRead()
    {
        var w1 = new World(seed: 5);
        var a = Emitter(w1);
        Frames(w1, 45);
        float gameDraw1 = w1.Random.Range(0f, 1f);
        int countRead = a.particleCount;

        var w2 = new World(seed: 5);
        var b = Emitter(w2);
        // The second world has the same seed and steps and differs in that the count is read after
        // each one. The next game random value and the final count must both match, so reading has
        // no side effect on either.
        for (int i = 0; i < 45; i++) { w2.Step(1 / 60f); _ = b.particleCount; }
        Assert.Equal(gameDraw1, w2.Random.Range(0f, 1f));
        Assert.Equal(countRead, b.particleCount);
    }

    [Fact]
    public void DeactivationClearsAndReactivationReplays()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w);
        Frames(w, 20);
        ps.gameObject.SetActive(false);
        // The particles go at the moment of deactivation, without a step in between. After
        // reactivation no Play call is made, so the system must restart by itself.
        Assert.Equal(0, ps.particleCount);
        Frames(w, 20);
        ps.gameObject.SetActive(true);
        Frames(w, 20);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void SizeAndColourFollowTheLife()
    {
        var w = new World(seed: 1);
        var ps = Emitter(w);
        ps.startSize = 2;
        ps.endSizeMultiplier = 3;
        ps.startColor = new Color(1, 0, 0, 1);
        ps.endColor = new Color(0, 0, 1, 0);
        ps.Evaluate(0.5f, out var c, out float size);
        // Half way through life the multiplier is half way from 1 to 3, so the size is 2 × 2 = 4.
        // Alpha fades with the other channels, from 1 to 0.5.
        Assert.Equal(4f, size, 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), c);
    }

    /// <summary>The renderer reads colour and size over life through the same curve: the values stay those of a plain lerp, clamped at both ends.</summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.77f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void ColourAndSizeOverLifeAreExactLerps(float life01)
    {
        var w = new World(seed: 1);
        var ps = Emitter(w);
        ps.startSize = 0.7f;
        ps.endSizeMultiplier = 2.5f;
        ps.startColor = new Color(1f, 0.55f, 0.1f, 0.9f);
        ps.endColor = new Color(0.5f, 0.5f, 0.55f, 0f);
        ps.Evaluate(life01, out var c, out float size);
        Assert.Equal(Color.Lerp(ps.startColor, ps.endColor, life01), c);
        // The factor 1.5 is the end multiplier 2.5 less 1. At life 0.3 the size is 0.7 × 1.45 =
        // 1.015, and at 1.5 the clamp holds it at 0.7 × 2.5 = 1.75. The comparison has no
        // tolerance, so even a rearranged formula that rounds differently can fail.
        Assert.Equal(0.7f * (1f + 1.5f * Math.Clamp(life01, 0f, 1f)), size);
    }

    /// <summary>
    /// Columns are yaw, pitch and dutch in degrees, then whether the camera is orthographic.
    /// </summary>
    public static TheoryData<float, float, float, bool> Cameras => new()
    {
        { 0, 0, 0, false }, { 30, -20, 0, false }, { -45, 10, 15, false }, { 10, 5, -20, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RendererProjectionAgreesWithCameraWorldToScreenPoint(float yaw, float pitch, float dutch, bool ortho)
    {
        var w = new World(seed: 1);
        // This size feeds both the camera's aspect and its screen point method, and must match the
        // 540 and 960 used to scale the clip coordinates below.
        w.Screen.Width = 540;
        w.Screen.Height = 960;
        var go = new GameObject("Cam");
        go.transform.position = new Vector3(3, 4, -5);
        go.transform.rotation = MathUtil.Euler(pitch, yaw, 0);
        var cam = go.AddComponent<Camera>();
        cam.dutch = dutch;
        cam.orthographic = ortho;
        // System.Numerics transforms row vectors, so the view matrix stands on the left and is
        // applied first. Dutch is not part of the transform's rotation, which is why ViewRotation
        // is used instead.
        var vp = SceneRenderer.ViewMatrix(cam.transform.position, cam.ViewRotation) * SceneRenderer.ProjectionMatrix(cam, cam.aspect);
        var fwd = Vector3.Transform(Vector3.UnitZ, cam.ViewRotation);
        var rng = new System.Random(3);
        for (int i = 0; i < 20; i++)
        {
            // Points lie 2 to 32 units ahead with up to 3 units of scatter on each axis. The fixed
            // seed gives the same 20 points on each run.
            var p = cam.transform.position + fwd * (2 + (float)rng.NextDouble() * 30)
                + new Vector3((float)rng.NextDouble() * 6 - 3, (float)rng.NextDouble() * 6 - 3, (float)rng.NextDouble() * 6 - 3);
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            Assert.True(clip.W > 0 || ortho);
            // Maps -1..1 to pixels, so a clip x of 0 lands at 270. Y is not flipped: both routes
            // measure upwards from the bottom edge.
            float sx = (clip.X / clip.W + 1) * 0.5f * 540, sy = (clip.Y / clip.W + 1) * 0.5f * 960;
            var expected = cam.WorldToScreenPoint(p);
            Assert.True(MathF.Abs(expected.X - sx) < 0.02f && MathF.Abs(expected.Y - sy) < 0.02f, $"{p}: camera says {expected}, renderer ({sx}, {sy})");
            float depth = clip.Z / clip.W;
            // Depth is checked just for points between the near and far planes, since others
            // rightly fall outside -1..1.
            if (expected.Z > cam.nearClipPlane && expected.Z < cam.farClipPlane) Assert.InRange(depth, -1f, 1f);
        }
    }

    /// <summary>
    /// Equality within a distance. Vectors that differ slightly can count as equal, and equal
    /// values must share a hash code, so the hash is one constant.
    /// </summary>
    sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
