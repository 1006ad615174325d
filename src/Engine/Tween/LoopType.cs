/*
 * Decides whether loops with an odd zero-based index run mirrored (Yoyo).
 */
namespace NitroLane.Engine;

public enum LoopType { Restart, Yoyo }
