/*
 * A choice between wrapping and overflowing horizontally, with Wrap as the zero default.
 */
using System.Numerics;

namespace NitroLane.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
