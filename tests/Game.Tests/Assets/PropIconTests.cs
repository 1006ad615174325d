/*
 * Loads the committed prop table, checks that each row has a sprite file, then redraws every
 * sprite from SpriteTable and compares the shapes pair by pair. Symbol reduces a drawing to a mask
 * of its bright pixels, so tiles of different colours cannot hide that two props use the same
 * part.
 */
using NitroLane.Tests.Data;
using NitroLane.Tools.ArtGen;

namespace NitroLane.Tests.Assets;

/// <summary>Every prop of the table has a picture of its own: no two props share one part drawing.</summary>
public class PropIconTests
{
    static List<PropEntity> Props() => new PropModel(DataTestHelp.CommittedTablesFolder).GetList();

    /// <summary>The near-white pixels of an icon: the part drawn on its tile.</summary>
    static bool[] Symbol(string sprite)
    {
        var def = SpriteTable.Find(GameTags.ManualSprite + sprite);
        var rgba = SpriteTable.RenderRgba(def);
        var mask = new bool[def.Width * def.Height];
        for (int i = 0; i < mask.Length; i++)
            mask[i] = rgba[i * 4] > 200 && rgba[i * 4 + 1] > 200 && rgba[i * 4 + 2] > 200 && rgba[i * 4 + 3] > 200;
        return mask;
    }

    [Fact]
    public void EveryPropRowHasAnIconFileAndNoTwoPropsDrawTheSamePart()
    {
        var props = Props();
        Assert.True(props.Count >= 12);
        foreach (var p in props)
            Assert.True(File.Exists(Path.Combine(RepoFiles.Resources, GameTags.ManualSprite + p.PropSprite + ".png")), $"prop {p.Id}: no sprite {p.PropSprite}");
        var masks = props.Select(p => (p.PropName, Mask: Symbol(p.PropSprite))).ToList();
        // More than 5% of the pixels must be bright. This also keeps the union below above zero.
        Assert.All(masks, m => Assert.True(m.Mask.Count(b => b) > m.Mask.Length / 20, $"{m.PropName}: the part is too small to read"));
        for (int a = 0; a < masks.Count; a++)
            for (int b = a + 1; b < masks.Count; b++)
            {
                // Pixel i is compared with pixel i, which relies on all icons having the same
                // size.
                int both = 0, either = 0;
                for (int i = 0; i < masks[a].Mask.Length; i++)
                {
                    if (masks[a].Mask[i] && masks[b].Mask[i]) both++;
                    if (masks[a].Mask[i] || masks[b].Mask[i]) either++;
                }
                // Shared pixels over pixels set in either mask: 300 shared of 500 gives 0.6 and
                // passes, 400 of 500 gives 0.8 and fails.
                double overlap = (double)both / either;
                Assert.True(overlap < 0.75, $"{masks[a].PropName} and {masks[b].PropName} draw nearly the same part ({overlap:P0} overlap)");
            }
    }
}
