namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>Sound sources, the listener and the device; advanced once a frame by the host loop.</summary>
    public AudioSystem Audio { get; private set; }

    partial void InitAudio() => Audio = new AudioSystem();
}
