namespace NitroLane;

public static partial class GameTags
{
    // The garage scene's canvas and controller group.
    public const string GarageCanvas = "GarageCanvas";
    public const string GameGarageCtrls = "GameGarageCtrls";
    // Sprite folders: the car pictures, and the garage's own sprites.
    public const string CarSprtes = "Cars/";
    public const string CategorySprite = "Category/UI/Sprites/";
    // Templates: a car list entry (the manual's list uses it too) and the not-enough-coins window.
    public const string CarItemPath = "Category/UI/Items/CarItem";
    public const string UITipWindow = "Common/UI/Windows/TipWindow";
    public const string TipLackGoldStr = "There are not enough gold coins.Do you want to watch the advertisment to get 1000 gold";
    // Analytics records of the garage.
    public const string GameCarUnLockRecord = RecordCarUnlock;
    public const string GameCategoryUpNoMoney = RecordCarGetGold;
}
