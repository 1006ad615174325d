namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>Canvases, layout, pointer routing and the UI draw walk.</summary>
    public UISystem UI { get; private set; }

    partial void InitUI() => UI = new UISystem(this);

    partial void UpdateUIImpl() => UI.LateUpdate();

    partial void OnDestroyedUI(Component c) => UI.OnComponentDestroyed(c);
}
