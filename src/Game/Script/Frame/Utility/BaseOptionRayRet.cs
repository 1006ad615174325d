namespace NitroLane;

/// <summary>The result of <see cref="BaseOption.GetRay"/>: what a ray from the screen hit, if anything.</summary>
public struct BaseOptionRayRet
{
    public bool isSuccess { get; set; }
    public GameObject ColliderObj { get; set; }
    public Vector3 ColliderPos { get; set; }
}
