/*
 * Names two kinds of path, Linear being the default value.
 */
namespace NitroLane.Engine;

public enum PathType { Linear, CatmullRom }
