namespace NitroLane.Engine;

/// <summary>Which world axis a look-at tween may not turn about (None: free).</summary>
public enum AxisConstraint { None, X, Y, Z }
