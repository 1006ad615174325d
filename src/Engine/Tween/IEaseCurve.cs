namespace NitroLane.Engine;

/// <summary>A custom easing curve, for example a curve asset: maps time 0..1 to progress.</summary>
public interface IEaseCurve
{
    float Evaluate(float time);
}
