using System.Collections;
using System.Numerics;
using System.Reflection;
using NitroLane.Engine;
using NitroLane.Tests.Content;

namespace NitroLane.Tests.Frame;

/// <summary>
/// A pool instance culled while the game had changed it is destroyed for everyone who held it, and the next
/// instance the pool makes of the same template, built in its objects, is indistinguishable from a fresh copy.
/// One template of each kind the run pools, so every component type the game pools is covered.
/// </summary>
[Collection("Allocation")]
public class PoolRecycleTests
{
    public static TheoryData<string> PooledTemplates => new()
    {
        "GameRun/Model/BounceItem/Coin",
        "GameRun/Model/BounceItem/Timer",
        "GameRun/Model/BounceItem/Nitrogen",
        "GameRun/Model/Obstacle/Bomb",
        "GameRun/Model/Obstacle/RoadBlock",
        "GameRun/Model/Obstacle/ObstacleCar01",
        "GameRun/Model/EnvItem/EnvTree1",
        "GameRun/Effect/HitEffect",
        "GameRun/Effect/BombExplore",
        "GameRun/Effect/BounceBox",
        "GameRun/Model/Plane/Complete/PlaneCom1",
        "GameRun/Model/Road/Complete/RoadStraight01",
        "GameRun/Model/Road/Complete/RoadCurveLeft01",
    };

    static PrefabPool Culling(GameObject template) =>
        new(template) { preloadAmount = 0, cullDespawned = true, cullAbove = 0, cullDelay = 0.05f, cullMaxPerPass = 1 };

    [Theory]
    [MemberData(nameof(PooledTemplates))]
    public void CulledInstance_ReadsDestroyed_ThenIsRebuiltAsAFreshCopy(string path)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(path);
        Assert.NotNull(template);
        var pool = w.Pools.Create("Recycle");
        var pp = pool.CreatePrefabPool(Culling(template));

        var old = pool.Spawn(template).gameObject;
        var oldComponents = old.GetComponentsInChildren<Component>(true);
        for (int i = 0; i < 3; i++) w.Step(1f / 60f);
        Mutate(old);
        // Something of the game's own parented inside: it goes with the culled instance and is not kept.
        var foreign = new GameObject("Foreign");
        foreign.transform.SetParent(old.transform, false);

        pool.Despawn(old.transform);
        for (int i = 0; i < 10 && old; i++) w.Step(1f / 60f);

        // Destroyed for whoever still holds it: gone from the scene and the pool, callbacks run, nothing findable.
        Assert.True(old == null, "the culled instance still reads alive");
        Assert.All(oldComponents, c => Assert.True(c == null, $"{c.GetType().Name} still reads alive"));
        Assert.True(foreign == null);
        Assert.Equal(0, pp.TotalCount);
        Assert.False(pool.Owns(old.transform));
        Assert.Null(w.Find(old.name));
        Assert.Equal(1, w.Recycler.CountOf(template.m_TemplateKey));

        var reused = pool.Spawn(template).gameObject;
        var fresh = pool.Spawn(template).gameObject;
        // The one case where an old reference sees a live object again: the pool made its next instance in it.
        Assert.Same(old, reused);
        Assert.NotSame(old, fresh);
        Assert.True(reused.activeInHierarchy);
        Assert.Null(BaseOption.FindChild(reused, "Foreign"));
        Assert.Equal(0, w.Recycler.CountOf(template.m_TemplateKey));

        var problems = new List<string>();
        GraphComparer.Compare(reused, fresh, problems);
        Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems.Take(40)));
    }

    [Theory]
    [InlineData("GameRun/Model/Road/Complete/RoadStraight01")]
    [InlineData("GameRun/Effect/HitEffect")]
    [InlineData("GameRun/Model/BounceItem/Coin")]
    public void ReservedCopies_JoinNothing_ThenServeTheFirstSpawnsAsFreshCopies(string path)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(path);
        int meshes = w.Renderables.MeshRendererCount, particles = w.Renderables.ParticleSystemCount;
        int roots = w.ActiveScene.rootCount;
        w.Pools.Reserve(template, 3);
        w.Pools.Reserve(template, 3); // already there: nothing more is built
        Assert.Equal(3, w.Recycler.CountOf(template.m_TemplateKey));
        // Made ahead, out of every scene and registry: nothing draws, runs or can be found.
        Assert.Equal(meshes, w.Renderables.MeshRendererCount);
        Assert.Equal(particles, w.Renderables.ParticleSystemCount);
        Assert.Equal(roots, w.ActiveScene.rootCount);

        var pool = w.Pools.Create("Reserved");
        pool.CreatePrefabPool(Culling(template));
        int built = w.PoolGrowths;
        var first = new[] { pool.Spawn(template), pool.Spawn(template), pool.Spawn(template) };
        Assert.Equal(0, w.Recycler.CountOf(template.m_TemplateKey));
        var fresh = pool.Spawn(template)!.gameObject;
        Assert.True(w.PoolGrowths > built);
        foreach (var t in first)
        {
            Assert.True(t!.gameObject.activeInHierarchy);
            var problems = new List<string>();
            GraphComparer.Compare(t.gameObject, fresh, problems);
            Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems.Take(40)));
        }
    }

    [Theory]
    [MemberData(nameof(PooledTemplates))]
    public void CullAndRespawn_OfAWarmTemplate_AllocatesNothing(string path)
    {
        using var cw = new ContentWorld();
        var w = cw.W;
        var template = cw.Template(path);
        var pool = w.Pools.Create("Recycle");
        pool.CreatePrefabPool(Culling(template));
        long Cycle()
        {
            var t = pool.Spawn(template);
            w.Step(1f / 60f);
            pool.Despawn(t);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 6 && t; i++) w.Step(1f / 60f);
            Assert.True(t == null, "the despawned instance was not culled");
            t = pool.Spawn(template);
            w.Step(1f / 60f);
            pool.Despawn(t);
            w.Step(1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < 3; i++) Cycle();
        Assert.Equal(0L, Cycle());
    }

    /// <summary>Changes every field game code can change: numbers, flags, texts, containers, references, the hierarchy's own values.</summary>
    static void Mutate(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
        {
            var go = t.gameObject;
            go.name += "!";
            go.tag = "Mutated";
            go.layer = 7;
            t.localPosition += new Vector3(1, 2, 3);
            t.localScale *= 2f;
            foreach (var c in go.Components)
            {
                if (c is Transform) continue;
                if (c is Behaviour b) b.enabled = !b.enabled;
                // What game code can reach: its own fields, and the engine's public ones (the engine's inner
                // state changes by running the frames above).
                foreach (var fi in GraphComparer.FieldsOf(c.GetType()))
                    if ((fi.IsPublic || fi.DeclaringType!.Assembly != typeof(World).Assembly) && (!fi.IsInitOnly || fi.GetValue(c) is IList or IDictionary))
                        MutateField(c, fi);
            }
        }
    }

    static void MutateField(object o, FieldInfo fi)
    {
        var v = fi.GetValue(o);
        var ft = fi.FieldType;
        object nv = v switch
        {
            bool x => !x,
            int x => x + 7,
            float x => x + 1.5f,
            double x => x + 1.5,
            long x => x + 7,
            uint x => x + 7,
            string => "mutated",
            Vector3 x => x + Vector3.One,
            Color x => new Color(1 - x.r, 1 - x.g, 1 - x.b, x.a),
            Enum e => Enum.ToObject(ft, Convert.ToInt64(e) + 1),
            _ => v,
        };
        if (v is IList list && !list.IsFixedSize && !list.IsReadOnly)
        {
            var et = ft.IsGenericType ? ft.GetGenericArguments()[0] : typeof(object);
            list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
            return;
        }
        if (v is Array arr && arr.Length > 0 && arr.GetType().GetElementType() == typeof(float))
        {
            arr.SetValue(99f, 0);
            return;
        }
        if (v is IDictionary dict)
        {
            dict.Clear();
            return;
        }
        if (v is EngineObject && !ft.IsValueType) nv = null;
        if (!ReferenceEquals(nv, v) || ft.IsValueType) fi.SetValue(o, nv);
    }
}
