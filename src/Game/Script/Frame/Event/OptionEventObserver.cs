/*
 * Adds nothing to its base; the bus creates one per channel.
 */
namespace NitroLane;

public class OptionEventObserver : AbstractEventObserver { }
