using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using NitroLane.Engine;

namespace NitroLane;

/// <summary>File, text and JSON helpers that need no scene.</summary>
public static partial class BaseOption
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes quotes as \" and keeps non-ASCII text readable.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
    };

    public static string GetLocalDataPath => Application.persistentDataPath;

    /// <summary>The persistent data folder, "//", then the file name.</summary>
    public static string GetLocalFilePath(string name) => GetLocalDataPath + "//" + CheckedFileName(name);

    // Local file names come from code, but keep them inside the data folder whatever they hold.
    static string CheckedFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." ||
            name.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0)
            throw new ArgumentException($"not a plain file name: '{name}'", nameof(name));
        return name;
    }

    public static string[] SpliteStr(char separator, string str) => str.Split(separator);

    public static string LoadJsonTxtFromLocal(string name)
    {
        string path = GetLocalFilePath(name);
        Log.Info(path);
        if (!File.Exists(path)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long length = fs.Length;
        var bytes = new byte[length];
        int got = 0;
        while (got < length)
        {
            int n = fs.Read(bytes, got, (int)(length - got));
            if (n <= 0) break;
            got += n;
        }
        // A byte-order mark (an editor may add one) is not part of the text.
        int start = got >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8NoBom.GetString(bytes, start, got - start);
    }

    /// <summary>
    /// Replaces the file with the text and one line break. The text goes to a temp file first, is flushed to disk,
    /// and is renamed over the file, keeping the previous file as "name.bak": a write cut short never leaves a
    /// half-written file behind.
    /// </summary>
    public static void SaveJsonTxtToLocal(string name, string json)
    {
        string path = GetLocalFilePath(name);
        string temp = path + ".tmp";
        string backup = BackupPath(name);
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            byte[] bytes = Utf8NoBom.GetBytes(json + "\n");
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        catch (IOException)
        {
            // A full disk: leave no half-written temp file behind to take the space.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        if (File.Exists(path))
        {
            // The previous file becomes the backup by a copy renamed over the old backup, then the new text is
            // renamed over the file: each rename is atomic, so a crash at any point leaves a file and a backup.
            string nextBackup = backup + ".tmp";
            File.Copy(path, nextBackup, overwrite: true);
            using (var fs = new FileStream(nextBackup, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(true);
            File.Move(nextBackup, backup, overwrite: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Where <see cref="SaveJsonTxtToLocal"/> keeps the previous version of a local file.</summary>
    public static string BackupPath(string name) => GetLocalFilePath(name) + ".bak";

    public static string ReadLocalTxtContent(string path)
    {
        if (!File.Exists(path)) return string.Empty;
        return File.ReadAllText(path, Encoding.UTF8);
    }

    public static T JsonToObj<T>(string json) => JsonSerializer.Deserialize<T>(json, JsonOptions);

    public static string ObjToJson<T>(T obj) => JsonSerializer.Serialize(obj, JsonOptions);

    public static string Md5(string value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(value)));
    }

    public static string GetFileMD5(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using var fs = File.OpenRead(path);
            return Convert.ToHexString(MD5.HashData(fs));
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Writes from the first byte without truncating: bytes past the new content stay.</summary>
    public static void CreateTextFile(string path, string content)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
            byte[] bytes = Utf8NoBom.GetBytes(content ?? string.Empty);
            fs.Write(bytes, 0, bytes.Length);
        }
        catch (Exception)
        {
            Log.Error("打开错误");
        }
    }

    public static void CopyDirectory(string source, string destination)
    {
        if (!Directory.Exists(destination))
        {
            Directory.CreateDirectory(destination);
            File.SetAttributes(destination, File.GetAttributes(source));
        }
        if (!destination.EndsWith(Path.DirectorySeparatorChar)) destination += Path.DirectorySeparatorChar;
        foreach (string file in Directory.GetFiles(source))
        {
            string target = destination + Path.GetFileName(file);
            if (File.Exists(target)) continue;
            if (string.Equals(Path.GetExtension(file), ".meta", StringComparison.OrdinalIgnoreCase)) continue;
            File.Copy(file, target, true);
            File.SetAttributes(target, FileAttributes.Normal);
        }
        foreach (string dir in Directory.GetDirectories(source))
            CopyDirectory(dir, destination + Path.GetFileName(dir));
    }

    public static bool CheckAccountInput(string userName, string password, out string message)
    {
        bool noUser = string.IsNullOrEmpty(userName), noPass = string.IsNullOrEmpty(password);
        if (noUser && noPass) { message = "用户名与密码不可为空"; return false; }
        if (noUser) { message = "用户名不可为空"; return false; }
        if (noPass) { message = "密码不可为空"; return false; }
        message = "成功";
        return true;
    }

    /// <summary>Local time of day on the 12-hour clock, "hh:mm:ss", without the day-half marker.</summary>
    public static string GetCurrentDate() => DateTime.Now.ToString("hh:mm:ss", CultureInfo.InvariantCulture);
}
