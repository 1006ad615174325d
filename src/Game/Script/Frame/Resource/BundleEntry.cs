using System.Security.Cryptography;
using System.Text;

namespace NitroLane;

/// <summary>One named asset as stored in a bundle file.</summary>
public sealed record BundleEntry(string Name, BundleAssetKind Kind, byte[] Data);
