namespace NitroLane;

/// <summary>Kind of an asynchronous bundle request.</summary>
public enum OptionType
{
    AssetBundleLoad = 0,        // open a bundle file
    AssetBundleFileLoad = 1,    // load an asset from an open bundle
}
