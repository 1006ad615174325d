/*
 * Renders each sound in SoundSynth.All to a WAV file in the given folder, replacing files of the
 * same name, and prints its length as measured from the encoded bytes.
 */
using NitroLane.Tools.SoundGen;

// Usage: SoundGen <output folder>, e.g. src/Game/Assets/Resources/Audio
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundGen <output folder>");
    return 2;
}

string folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);
foreach (SoundDef def in SoundSynth.All)
{
    byte[] wav = SoundSynth.Render(def.Name);
    string path = Path.Combine(folder, def.Name + ".wav");
    File.WriteAllBytes(path, wav);
    Console.WriteLine($"{def.Name,-20} {SoundSynth.DurationSeconds(wav),6:0.000} s  {(def.Loop ? "loop" : "one-shot")}");
}
return 0;
