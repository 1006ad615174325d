/*
 * Counts as running only while the routine is alive and its generation matches the handle's.
 */
using System.Collections;

namespace NitroLane.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal Routine? m_Routine;
    internal int m_Generation;
    public bool IsRunning => m_Routine != null && m_Routine.Generation == m_Generation && m_Routine.Alive;
}
