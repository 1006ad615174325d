/*
 * Builds the player template: a root with the movement components and a character controller, an
 * empty "Mesh" child, and three look markers 8 units ahead.
 */
namespace NitroLane.Tools.ContentGen;

/// <summary>The player's car without a body: the start scene and the garage put a body under "Mesh".</summary>
static class PlayerCar
{
    /// <summary>
    /// Serves both as the move action's limit and as the x of the side markers, so the two stay in
    /// step.
    /// </summary>
    public const float OffsetMax = 2.5f;

    public static Tpl Build()
    {
        var t = new Tpl(GameTags.PlayerCar);
        var root = t.Root("PlayerCar").Tag(GameTags.PlayerTag)
            .Comp(typeof(PlayerBehaviour))
            .Comp(typeof(PlayerMoveAction), ("ChageDirSpeed", V.F(6f)), ("GetMousePosSpeed", V.F(2f)), ("OffsetMax", V.F(OffsetMax)))
            .Comp(typeof(PlayerRotateAction))
            .Comp(typeof(CharacterController), ("center", V.Vec(0, 0.9f, 0)), ("radius", V.F(0.9f)), ("height", V.F(1.8f)));
        t.Add(root, "Mesh").Comp(typeof(PlayerChangeMeshAction));
        t.Add(root, "LooKPos").Pos(0, 1f, 8f);
        t.Add(root, "LookLeft").Pos(-OffsetMax, 1f, 8f);
        t.Add(root, "LookRight").Pos(OffsetMax, 1f, 8f);
        return t;
    }
}
