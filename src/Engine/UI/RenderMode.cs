/*
 * Lists three render modes; ScreenSpaceOverlay is zero, so it is the default.
 */
using System.Numerics;

namespace NitroLane.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
