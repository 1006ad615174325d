namespace NitroLane.Engine;

/// <summary>A loaded sound: name, length and (for the device) its samples.</summary>
public sealed class AudioClip
{
    public string name;
    public float length;
    public int frequency = 44100;
    public int channels = 1;
    public int samples;
    public string SourcePath;
    /// <summary>16-bit PCM, interleaved; none until a device needs them.</summary>
    public short[] Data;
    public object NativeHandle;

    public override string ToString() => name;
}
