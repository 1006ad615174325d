/*
 * Offers two modes, with Truncate as the zero, default value.
 */
using System.Numerics;

namespace NitroLane.Engine;

public enum VerticalWrapMode { Truncate, Overflow }
