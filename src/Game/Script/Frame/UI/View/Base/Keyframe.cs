namespace NitroLane;

/// <summary>A key of an easing curve: time, value and the slopes into and out of it.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent, float outTangent);
