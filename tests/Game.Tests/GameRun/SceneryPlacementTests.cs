using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>The roadside scenery stands near the road, so it does not look bare, and clear of every piece's shoulder.</summary>
public class SceneryPlacementTests
{
    // The widest scenery item reaches this far from its spawn point (the broad tree's canopy).
    const float ItemReach = 3.5f;
    // Farther than this from the centre line the road looks bare.
    const float NearEnough = 42f;

    [Fact]
    public void SceneryPoints_LieBetweenTheWidestShoulderAndANearbyLine()
    {
        using var f = new RunFixture(1);
        float shoulder = 0f;
        string widest = "";
        foreach (var file in Directory.GetFiles(Path.Combine(NitroLane.Tests.Assets.RepoFiles.Resources, "GameRun/Model/Road/Complete"), "*.template"))
        {
            var piece = RunFixture.Spawn(GameTags.RoadModelPath + Path.GetFileNameWithoutExtension(file));
            var mesh = BaseOption.FindChild(piece, "Shoulder").GetComponent<MeshRenderer>().sharedMesh;
            foreach (var v in mesh.vertices)
                if (MathF.Abs(v.X) > shoulder) { shoulder = MathF.Abs(v.X); widest = piece.name; }
        }
        Assert.True(shoulder > 10f, $"no road shoulder measured ({shoulder})");

        var plane = RunFixture.Spawn(GameTags.PlaneModelPath);
        plane.transform.position = new Vector3(-90f, -1.9f, 0f);
        plane.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        var points = BaseOption.FindChild(plane, "EnvZones").GetComponentsInChildren<Transform>(true)
            .Where(t => t.name.StartsWith("Point")).Select(t => MathF.Abs(t.position.X)).ToList();
        Assert.NotEmpty(points);
        Assert.True(points.Min() - ItemReach > shoulder,
            $"a scenery point {points.Min():F1} from the centre line reaches onto {widest}'s shoulder at {shoulder:F1}");
        Assert.True(points.Max() <= NearEnough, $"scenery stands up to {points.Max():F1} from the centre line");
    }
}
