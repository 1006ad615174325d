using NitroLane.Engine;

namespace NitroLane;

/// <summary>The game's own command-line flags, registered with the host next to the host's.</summary>
public sealed class GameFlags
{
    public const string Title = "Nitro Lane";
    /// <summary>The game's folder under the user-data folder (on Linux ~/.local/share/nitrolane).</summary>
    public const string DataFolderName = "nitrolane";
    /// <summary>The first line of the game's recordings (--record, --replay) and the name a foreign file is refused with.</summary>
    public static readonly RecordingFormat Recordings = new("NitroLane recording 1", Title);

    public bool NotUseAd;
    public bool Autoplay;
    public string Script;
    public bool AdNoFill;
    public string ExportSave;
    public string ImportSave;
    public bool ResetTutorial;
    /// <summary>The game server to connect to ("" for the game's default); null: no network at all.</summary>
    public string Server;
    public bool ShowVersion;

    /// <summary>These flags as the host reads them, with the checks across flags.</summary>
    public HostFlags Register() => new HostFlags()
        .Switch("--not-use-ad", "ads reward at once without showing", () => NotUseAd = true)
        .Switch("--autoplay", "a scripted finger plays the game", () => Autoplay = true)
        .Value("--script", "FILE", "drive the game by the steps of a text file (see the README); a failed step exits with 3", v => Script = v)
        .Switch("--ad-no-fill", "the stand-in ad service has no ad to show", () => AdNoFill = true)
        .Value("--export-save", "FILE", "write the save and settings to FILE, then exit", v => ExportSave = v)
        .Value("--import-save", "FILE", "check FILE whole, replace the save and settings with it (keeping a backup), then exit", v => ImportSave = v)
        .Switch("--reset-tutorial", "show the first-run tutorial again on the next run", () => ResetTutorial = true)
        .OptionalValue("--server", "[HOST][:PORT]", "connect to a game server (port 8103 when left out); without it nothing connects", v => Server = v)
        .Switch("--version", "print the game's version", () => ShowVersion = true)
        .Check(o => o.Replay != null && (Script != null || Autoplay) ? "--replay plays the recorded input; it cannot be combined with --script or --autoplay" : null)
        .Check(_ => Script != null && Autoplay ? "--script and --autoplay both drive the pointer; use one" : null)
        .Check(_ => ExportSave != null && ImportSave != null ? "--export-save and --import-save cannot be used together" : null);
}
