namespace NitroLane.Engine;

/// <summary>
/// Marks a working buffer (an array whose content past the instance's own count means nothing) that an
/// instance keeps, emptied, when a pool reuses its objects for a new copy, instead of starting without one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }
