/*
 * Chooses a label's weight: GUI.Label draws both Bold and BoldAndItalic as bold.
 */
using System.Numerics;

namespace NitroLane.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
