namespace NitroLane;

/// <summary>An asynchronous bundle open: the file work runs off the main thread, the bundle is handed out on a later frame.</summary>
public sealed class AssetBundleCreateRequest : IAwaitable
{
    readonly string m_Path;
    readonly Task<(List<BundleEntry> entries, string problem)> m_Read;
    readonly int m_StartFrame;
    AssetBundle m_Bundle;
    bool m_Taken;

    internal AssetBundleCreateRequest(string path)
    {
        m_Path = path;
        m_StartFrame = Time.frameCount;
        m_Read = Task.Run(() => AssetBundle.TryReadFile(path, out var e, out var p) ? (e, null) : ((List<BundleEntry>)null, p));
    }

    /// <summary>
    /// Done on the first frame after the request: the read overlaps the rest of the request's frame, and that
    /// frame waits for it if it is not finished, so a run takes the same frames whatever the disk's speed.
    /// </summary>
    public bool IsDone
    {
        get
        {
            if (Time.frameCount <= m_StartFrame) return false;
            if (!m_Read.IsCompleted) m_Read.Wait();
            return true;
        }
    }

    public bool isDone => IsDone;

    /// <summary>The opened bundle once done; none when the file is missing or damaged.</summary>
    public AssetBundle assetBundle
    {
        get
        {
            if (!IsDone) return null;
            if (!m_Taken)
            {
                m_Taken = true;
                var (entries, problem) = m_Read.Result;
                if (entries != null) m_Bundle = AssetBundle.Open(m_Path, entries);
                else Log.Error($"bundle {m_Path}: {problem}");
            }
            return m_Bundle;
        }
    }
}
