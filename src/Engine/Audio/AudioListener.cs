namespace NitroLane.Engine;

/// <summary>The ears of the scene: spatial sources are heard from its position.</summary>
public sealed class AudioListener : LiveBehaviour
{
    /// <summary>Overall volume of the current world's sound.</summary>
    public static float volume
    {
        get => World.Current.Audio.MasterVolume;
        set => World.Current.Audio.MasterVolume = value;
    }

    internal override void Join(World world) => world.Audio.AddListener(this);
    internal override void Leave(World world) => world.Audio.RemoveListener(this);
}
