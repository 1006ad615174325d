/*
 * Inherits all its behaviour and its handler map from the base.
 */
namespace NitroLane;

public class StoryEventObserver : AbstractEventObserver { }
