/*
 * Hangs one loaded car entry on a bare canvas with a raycaster and checks what it shows and what
 * it reports when tapped. A test makes an Entry, whose constructor also subscribes a recorder to
 * the ChangeCarShow event, then fills the item with SetData and, for the second test, opens it
 * with SetUnLock. Taps land on the entry's centre through Kit, and whatever the event carries is
 * added to Shown. Disposing the Entry takes the recorder off the shared observer.
 */
using NitroLane.Engine;
using NitroLane.Tests.Frame;

namespace NitroLane.Tests.Garage;

/// <summary>The car list entry of the committed template, pressed through the event system.</summary>
public class CarListItemTests
{
    static CarEntity Car(string rank, int id = 4) => new()
    {
        Id = id, CarName = "Iron Mustang", MeshName = "CarMuscle01", Rank = rank,
        ShowSprite = "CarMuscle01Show", LockSprite = "CarMuscle01Lock",
    };

    sealed class Entry : IDisposable
    {
        public readonly FrameKit Kit = new();
        public readonly MyCarListItem Item;
        public readonly List<object> Shown = new();
        readonly OnActionHandler m_Handler;

        public Entry()
        {
            var canvas = new GameObject("GarageCanvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<GraphicRaycaster>();
            var go = ResourcesMgr.Instance.Load(GameTags.CarItemPath, true, true);
            Assert.NotNull(go);
            go.transform.SetParent(canvas.transform, false);
            Item = go.GetComponent<MyCarListItem>();
            // Kept in a field because Dispose has to hand the same delegate back to the observer.
            m_Handler = p => Shown.Add(p);
            EventObserverMgr.Instance.RegisterAction(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow, m_Handler);
            Kit.Step();
        }

        public T Child<T>(string name) where T : class => BaseOption.FindChild<T>(Item.gameObject, name);

        public void Press() => Kit.Tap(Kit.ScreenCentre((RectTransform)Item.transform));

        public void Dispose() =>
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow, m_Handler);
    }

    [Fact]
    public void NewEntry_ShowsTheSilhouetteAndIgnoresPresses()
    {
        using var e = new Entry();
        var car = Car("B");
        e.Item.SetData(car);
        Assert.True(e.Item.IsLocked);
        Assert.Equal("B", e.Child<Text>("LevelVal").text);
        Assert.Equal("???", e.Child<Text>("CarDes").text);
        Assert.Equal("CarMuscle01Lock", e.Child<Image>("CarAvatar").sprite?.name);
        // Pressed twice, so that an entry reacting only to a second press would be caught as well.
        e.Press();
        e.Press();
        Assert.Empty(e.Shown);
    }

    /// <summary>
    /// The rank picks the background, so "A" gives CategoryCarATypeBg. "X" matches none: the image
    /// is left without a sprite, and its name reads as null.
    /// </summary>
    [Theory]
    [InlineData("A", "CategoryCarATypeBg")]
    [InlineData("B", "CategoryCarBTypeBg")]
    [InlineData("C", "CategoryCarCTypeBg")]
    [InlineData("S", "CategoryCarSTypeBg")]
    [InlineData("X", null)]
    public void UnlockedEntry_ShowsTheCar_AndEveryPressAsksForIt(string rank, string background)
    {
        using var e = new Entry();
        var car = Car(rank);
        e.Item.SetData(car);
        e.Item.SetUnLock();
        Assert.False(e.Item.IsLocked);
        Assert.Equal("Iron Mustang", e.Child<Text>("CarDes").text);
        Assert.Equal("CarMuscle01Show", e.Child<Image>("CarAvatar").sprite?.name);
        Assert.Equal(background, e.Child<Image>("Bg").sprite?.name);
        e.Press();
        e.Press();
        // Two presses give two events carrying the car, so pressing an entry that was already
        // asked for is not swallowed.
        Assert.Equal(new object[] { car, car }, e.Shown);
    }
}
