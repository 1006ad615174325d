namespace NitroLane.Tools.ContentGen;

/// <summary>The player's car without a body: the start scene and the garage put a body under "Mesh".</summary>
static class PlayerCar
{
    public const float OffsetMax = 2.5f;

    public static Tpl Build()
    {
        var t = new Tpl("Common/PlayerCar");
        var root = t.Root("PlayerCar").Tag("Player")
            .Comp("PlayerBehaviour")
            .Comp("PlayerMoveAction", ("ChageDirSpeed", V.F(6f)), ("GetMousePosSpeed", V.F(2f)), ("OffsetMax", V.F(OffsetMax)))
            .Comp("PlayerRotateAction")
            .Comp("CharacterController", ("center", V.Vec(0, 0.9f, 0)), ("radius", V.F(0.9f)), ("height", V.F(1.8f)));
        t.Add(root, "Mesh").Comp("PlayerChangeMeshAction");
        t.Add(root, "LooKPos").Pos(0, 1f, 8f);
        t.Add(root, "LookLeft").Pos(-OffsetMax, 1f, 8f);
        t.Add(root, "LookRight").Pos(OffsetMax, 1f, 8f);
        return t;
    }
}
