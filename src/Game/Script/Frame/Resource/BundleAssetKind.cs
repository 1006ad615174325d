using System.Security.Cryptography;
using System.Text;

namespace NitroLane;

/// <summary>What a named asset of a bundle holds.</summary>
public enum BundleAssetKind : byte
{
    Template = 1,   // template text (.template JSON)
    Sprite = 2,     // PNG bytes
    Clip = 3,       // RIFF/WAVE bytes
    Manifest = 4,   // dependency list (JSON)
    Scene = 5,      // scene text (.scene JSON), named after the scene
}
