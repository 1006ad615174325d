/*
 * Names a single UI event whose value 0 is the default.
 */
namespace NitroLane;

public enum UIEvent
{
    SelectServerClose = 0,
}
