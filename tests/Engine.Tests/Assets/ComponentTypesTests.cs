using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace NitroLane.Engine.Tests.Assets;

public class ComponentTypesTests
{
    /// <summary>Writes an assembly with one public class (deriving from <paramref name="baseType"/>, with a field of <paramref name="fieldType"/>).</summary>
    static string WriteAssembly(string dir, string name, Type baseType = null, Type fieldType = null)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var tb = ab.DefineDynamicModule(name).DefineType(name + ".Thing", TypeAttributes.Public | TypeAttributes.Class, baseType);
        if (fieldType != null) tb.DefineField("Field", fieldType, FieldAttributes.Public);
        tb.DefineDefaultConstructor(MethodAttributes.Public);
        tb.CreateType();
        string path = Path.Combine(dir, name + ".dll");
        ab.Save(path);
        return path;
    }

    /// <summary>
    /// The map is built by reflecting over every assembly that uses the engine, and that can load further
    /// assemblies. Another thread loading an assembly at that moment must not wait for the build: the build may be
    /// waiting for that very load (a worker reading a scene while a test or the game loads an assembly hung both).
    /// </summary>
    [Fact]
    public void AnAssemblyLoadedWhileTheMapIsBuilt_DoesNotWaitForTheBuild()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", "types-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string tag = "Qa" + Guid.NewGuid().ToString("N")[..8];
        // Base: a class the default context cannot find by itself. User: uses the engine and derives from Base,
        // so reflecting over User's types asks for Base, from inside the map's build.
        var baseContext = new AssemblyLoadContext(tag + "Ctx", isCollectible: true);
        string basePath = WriteAssembly(dir, tag + "Base");
        var baseType = baseContext.LoadFromAssemblyPath(basePath).GetType(tag + "Base.Thing");
        string userPath = WriteAssembly(dir, tag + "User", baseType, typeof(Component));
        string otherPath = WriteAssembly(dir, tag + "Other");

        bool otherLoaded = false;
        Func<AssemblyLoadContext, AssemblyName, Assembly> resolving = (ctx, name) =>
        {
            if (name.Name != tag + "Base") return null;
            // Inside the build: a load on another thread must finish.
            var other = new Thread(() => AssemblyLoadContext.Default.LoadFromAssemblyPath(otherPath));
            other.Start();
            otherLoaded = other.Join(TimeSpan.FromSeconds(20));
            // A stuck load holds the loader: loading Base now would hang the process, leaving it out does not.
            return otherLoaded ? ctx.LoadFromAssemblyPath(basePath) : null;
        };
        AssemblyLoadContext.Default.Resolving += resolving;
        try
        {
            Type found = null;
            string problem = null;
            // On a thread of its own, so a deadlock fails the test instead of hanging the run.
            var build = new Thread(() =>
            {
                AssemblyLoadContext.Default.LoadFromAssemblyPath(userPath);
                // The load above made the map stale: this builds it, and the build meets User's base.
                found = ComponentTypes.Find(nameof(Transform), out problem);
            }) { IsBackground = true };
            build.Start();
            Assert.True(build.Join(TimeSpan.FromSeconds(60)), "the component map's build and an assembly load deadlocked");
            Assert.True(otherLoaded, "an assembly load waited for the component map's build");
            Assert.Equal(typeof(Transform), found);
            Assert.Null(problem);
        }
        finally
        {
            AssemblyLoadContext.Default.Resolving -= resolving;
            baseContext.Unload();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
