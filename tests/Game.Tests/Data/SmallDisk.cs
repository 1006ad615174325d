using System.Diagnostics;

namespace NitroLane.Tests.Data;

/// <summary>
/// A tiny tmpfs mounted for one test, to meet a full or read-only disk for real. Mounting needs the right to
/// mount (root, outside a locked-down container); <see cref="TryMount"/> says why when it cannot.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public string Root { get; }

    SmallDisk(string root) => Root = root;

    static bool Run(string file, string[] args, out string output)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }

    /// <summary>A mounted tmpfs of <paramref name="kilobytes"/>, or none with the reason.</summary>
    public static SmallDisk TryMount(int kilobytes, out string why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) { why = "tmpfs mounts are a Linux test"; return null; }
        string root = DataTestHelp.NewTempFolder("smalldisk");
        if (!Run("mount", new[] { "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", root }, out string output))
        {
            why = $"cannot mount a tmpfs here ({output.Trim()})";
            try { Directory.Delete(root); } catch (IOException) { }
            return null;
        }
        return new SmallDisk(root);
    }

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        // Unbuffered, so every write meets the disk and nothing is left to fail at the close.
        using var fs = new FileStream(Path.Combine(Root, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (int size in new[] { 65536, 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true) fs.Write(block, 0, block.Length);
            }
            catch (IOException) { }
        }
    }

    public bool MakeReadOnly(out string why) => Run("mount", new[] { "-o", "remount,ro", Root }, out why);

    public void Dispose()
    {
        Run("umount", new[] { "-l", Root }, out _);
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
