namespace NitroLane;

public static partial class GameTags
{
    /// <summary>File name of the player save in the persistent data folder.</summary>
    public const string PeresistDataFile = "PeresistData";

    /// <summary>Extension of the packed table files in the read-only data folder.</summary>
    public const string DataTableExtension = ".data";
}
