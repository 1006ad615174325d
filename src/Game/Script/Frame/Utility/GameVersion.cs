using System.Reflection;

namespace NitroLane;

/// <summary>The game's version, set once in the game's project file and read from the built assembly.</summary>
public static class GameVersion
{
    static string s_Text;

    /// <summary>The version text, e.g. "0.1.0" (the assembly's informational version).</summary>
    public static string Text => s_Text ??= Read();

    static string Read()
    {
        var asm = typeof(GameVersion).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        return v;
    }
}
