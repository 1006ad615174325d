/*
 * Keeps the bundle, name and type until a later frame; the load itself runs inside the first read
 * of the asset after that, and later reads return the kept result.
 */
namespace NitroLane;

/// <summary>An asynchronous asset load from an open bundle: done on the next frame.</summary>
public sealed class AssetBundleRequest : IAwaitable
{
    readonly AssetBundle m_Bundle;
    readonly string m_Name;
    readonly Type m_Type;
    readonly int m_StartFrame;
    object m_Asset;
    bool m_Made;

    internal AssetBundleRequest(AssetBundle bundle, string name, Type type)
    {
        m_Bundle = bundle;
        m_Name = name;
        m_Type = type;
        // A request made in frame 10 is done from frame 11 on.
        m_StartFrame = Time.frameCount;
    }

    public bool IsDone => Time.frameCount > m_StartFrame;
    public bool isDone => IsDone;

    public object asset
    {
        get
        {
            if (!IsDone) return null;
            if (!m_Made)
            {
                // Set before loading, so a null result or a load that throws is not tried again.
                m_Made = true;
                m_Asset = m_Type == null ? m_Bundle.LoadAsset(m_Name) : m_Bundle.LoadAsset(m_Name, m_Type);
            }
            return m_Asset;
        }
    }
}
