/*
 * Chooses between two scene load modes; Single, being zero, is the default.
 */
namespace NitroLane.Engine;

public enum LoadSceneMode { Single, Additive }
