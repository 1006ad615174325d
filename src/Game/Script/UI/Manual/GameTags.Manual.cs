namespace NitroLane;

public static partial class GameTags
{
    // The manual scene's canvas and controller group.
    public const string ManualCanvas = "ManualCanvas";
    public const string GameManualCtrls = "GameManualCtrls";

    // Windows and list entries of the manual.
    public const string UIVehicleWindow = "Manual/UI/Windows/VehicleWindow";
    public const string UIPropExchangeWindow = "Manual/UI/Windows/PropExchangeWindow";
    public const string ManualPropItem = "Manual/UI/Items/PropItem";
    public const string ManualConvertItem = "Manual/UI/Items/ConvertItem";

    // Tab sprites: the selected tab and the others.
    public const string NavButYellow = "ShopNavABut";
    public const string NavButBlack = "ShopNavBBut";

    // Rank backgrounds of the exchange entries and the details window.
    public const string ManualConvertABg = "ManualConvertABg";
    public const string ManualConvertBBg = "ManualConvertBBg";
    public const string ManualConvertCBg = "ManualConvertCBg";
    public const string ManualConvertSBg = "ManualConvertSBg";

    // The details window's change button: the car can be chosen, or it is the current car.
    public const string ManualCarDetalButYellow = "ManualCarDetalButYellow";
    public const string ManualCarDetalButGrey = "ManualCarDetalButGrey";

    // Analytics record of a watched payout video.
    public const string GameManualAdRecord = "Illustrated_ad";
}
