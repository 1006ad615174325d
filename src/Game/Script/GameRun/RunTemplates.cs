namespace NitroLane;

/// <summary>
/// The templates a run can place while driving: every road of the road table, every item kind and the hit
/// effects. Loaded into the scene's resource cache when the run scene starts, behind the loading screen, so
/// the first piece, item or hit of a kind met on the road reads and builds no template. The paths and cache
/// flags are the ones the spawners use, so what they find is what they would have loaded.
/// </summary>
public static class RunTemplates
{
    public static void Warm()
    {
        var res = ResourcesMgr.Instance;
        var data = LocalDataMgr.Instance;
        foreach (var road in data.GetRoads()) res.Load(ResourcePaths.Of(GameTags.RoadModelPath, road.RoadName), true, false);
        foreach (var item in data.ItemModel.GetList())
            res.Load(ResourcePaths.Of(item.IsObstacle > 0 ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath, item.ItemName), true, false);
        res.Load(GameTags.HitEffect, true, false);
        res.Load(GameTags.BombEffect, true, false);
    }
}
