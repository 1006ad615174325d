using System.Runtime.CompilerServices;

namespace NitroLane;

/// <summary>
/// One box per call site for a value sent on the bus every frame, rewritten in place before each send so the
/// send allocates nothing. A handler must read the value at once and must not keep the box: the next send
/// changes what it holds.
/// </summary>
public sealed class ReusedBox<T> where T : struct
{
    readonly object m_Box = default(T);

    /// <summary>The shared box, now holding <paramref name="value"/>.</summary>
    public object Hold(T value)
    {
        Unsafe.Unbox<T>(m_Box) = value;
        return m_Box;
    }
}
