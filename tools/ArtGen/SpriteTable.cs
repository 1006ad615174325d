/*
 * Lists the sprites as data and renders them on demand. Build runs once, when SpriteTable is
 * initialised, and stores a path, a size and a drawing delegate for each sprite without painting
 * anything. RenderRgba later makes a canvas of that size, runs the delegate on it and converts the
 * result, and RenderPng encodes those bytes. The symbol methods return shapes on a 96-unit grid
 * scaled by s, which SymbolTile lays over a coloured plate.
 */
using NitroLane.Tools.CarLooks;
using static NitroLane.Tools.ArtGen.Shapes;

namespace NitroLane.Tools.ArtGen;

/// <summary>One sprite: resource path (without ".png"), pixel size and how to draw it.</summary>
public sealed record SpriteDef(string Path, int Width, int Height, Action<Canvas> Draw);

/// <summary>
/// Every sprite the game loads, in one table. To add a sprite, add a row here; the sprite tests
/// and the generator pick it up from this list.
/// </summary>
public static class SpriteTable
{
    /// <summary>
    /// Folder prefixes end in a slash because Build joins them straight to the sprite name.
    /// </summary>
    const string Common = "Common/UI/Sprites/", GameStart = "GameStart/UI/Sprites/", GameRun = "GameRun/UI/Sprites/";
    const string Category = "Category/UI/Sprites/", Manual = "Manual/UI/Sprites/", CarFolder = "Cars/";
    /// <summary>
    /// Each letter becomes part of four sprite names in Build, two for the garage and two for the
    /// manual, so a letter added here adds four sprites.
    /// </summary>
    static readonly char[] Ranks = { 'A', 'B', 'C', 'S' };

    /// <summary>Prop icons by the prop table's sprite names: symbol and tile colour.</summary>
    public static readonly IReadOnlyList<(string Name, PropSymbol Symbol, uint Tile)> PropLooks = new[]
    {
        ("PropSparkPlug", PropSymbol.SparkPlug, 0x3A8DFFu),
        ("PropOilCan", PropSymbol.OilCan, 0x5B6C9Eu),
        ("PropAirFilter", PropSymbol.AirFilter, 0x45B87Au),
        ("PropBrakePad", PropSymbol.BrakeDisc, 0xE5383Bu),
        ("PropGearKnob", PropSymbol.GearKnob, 0x20B2AAu),
        ("PropTurboFan", PropSymbol.TurboFan, 0xFF8A1Fu),
        ("PropRacingTyre", PropSymbol.Tyre, 0x2F80EDu),
        ("PropNitroValve", PropSymbol.NitroBottle, 0xA45CF0u),
        ("PropCarbonSpoiler", PropSymbol.Spoiler, 0x3D4456u),
        ("PropGoldPiston", PropSymbol.Piston, 0xFFB020u),
        ("PropV12Block", PropSymbol.EngineBlock, 0xE56B1Fu),
        ("PropTrophyWheel", PropSymbol.Trophy, 0xD99A00u),
    };

    /// <summary>
    /// Must stay below Ranks and PropLooks: static fields are initialised in textual order, and
    /// Build reads both. Placed above them, it would find them null.
    /// </summary>
    public static readonly IReadOnlyList<SpriteDef> All = Build();

    static List<SpriteDef> Build()
    {
        var list = new List<SpriteDef>();
        // Only records the row; the delegate runs when the sprite is rendered, on a canvas of
        // exactly w by h.
        void Add(string path, int w, int h, Action<Canvas> draw) => list.Add(new SpriteDef(path, w, h, draw));

        // Shared UI pieces. Buttons and panels nine-slice with a 24 px border.
        Add(Common + "ButtonYellow", 300, 100, c => Painters.Button(c, Palette.Yellow));
        Add(Common + "ButtonGrey", 300, 100, c => Painters.Button(c, Palette.Grey));
        Add(Common + "ButtonBlue", 300, 100, c => Painters.Button(c, Palette.Blue));
        Add(Common + "Panel", 200, 200, c => Painters.Panel(c, Palette.NavyLight, Palette.NavyMid, Palette.Line));
        Add(Common + "PanelDark", 200, 200, c => Painters.Panel(c, Palette.NavyMid, Palette.Navy, Palette.NavyLight, 0.94));
        Add(Common + "Coin", 96, 96, Painters.Coin);
        Add(Common + "Clock", 96, 96, Painters.Clock);
        Add(Common + "Nitrogen", 96, 96, Painters.Nitrogen);
        Add(Common + "Speedometer", 96, 96, Painters.Speedometer);
        Add(Common + "Logo", 640, 260, Painters.Logo);
        Add(Common + "Badge", 40, 40, Painters.Badge);
        Add(Common + "Close", 72, 72, Painters.Close);
        Add(Common + "Star", 96, 96, Painters.StarIcon);
        Add(Common + "Lock", 96, 96, Painters.Lock);
        Add(Common + "Arrow", 96, 96, Painters.Arrow);
        // The window's icon (and the Linux desktop entry's); the Windows icon file is drawn from the same painter.
        Add(Common + "AppIcon", 256, 256, AppIcon.Draw);

        // Settings window switches and icons.
        Add(GameStart + "SettingOpen", 160, 72, c => Painters.Switch(c, true));
        Add(GameStart + "SettingClose", 160, 72, c => Painters.Switch(c, false));
        Add(GameStart + "AudioOpenIcon", 96, 96, c => Painters.Speaker(c, true));
        Add(GameStart + "AudioCloseIcon", 96, 96, c => Painters.Speaker(c, false));
        Add(GameStart + "ShockOpenIcon", 96, 96, c => Painters.Vibration(c, true));
        Add(GameStart + "ShockCloseIcon", 96, 96, c => Painters.Vibration(c, false));

        // Start screen buttons: icon tiles for the top bar and the menu, the big start button.
        Add(GameStart + "SettingBut", 112, 112, c => Props.Icon(c, PropSymbol.Gear, Palette.Blue));
        // The symbol method is passed uncalled, since its scale is known only once SymbolTile sees
        // the canvas: 112 px gives s 1.17, and the 150 px tiles below give 1.56.
        Add(GameStart + "SignBut", 112, 112, c => SymbolTile(c, Palette.Green, CalendarSymbol));
        Add(GameStart + "TaskBut", 112, 112, c => SymbolTile(c, Palette.Orange, ClipboardSymbol));
        Add(GameStart + "GarageBut", 150, 150, c => Props.Icon(c, PropSymbol.Wrench, Palette.Blue));
        Add(GameStart + "ShopBut", 150, 150, c => SymbolTile(c, Rgba.Hex(0xA45CF0), BagSymbol));
        Add(GameStart + "ManualBut", 150, 150, c => SymbolTile(c, Rgba.Hex(0x20B2AA), BookSymbol));
        Add(GameStart + "StartBut", 520, 140, c => Painters.Button(c, Palette.Yellow));
        Add(Common + "WindowPanel", 600, 620, c => Painters.Panel(c, Palette.NavyLight, Palette.NavyMid, Palette.Line));
        Add(Common + "CoinBar", 260, 76, c => Painters.Panel(c, Palette.NavyMid, Palette.Navy, Palette.Line, 0.85));
        // Lighter(0.08) moves the navy 8 percent of the way to white.
        Add(Common + "LoadingBarBg", 560, 40, c => Painters.Bar(c, Palette.Navy.Lighter(0.08)));
        Add(Common + "LoadingBarFill", 560, 40, c => Painters.Bar(c, Palette.Yellow));

        // Run HUD progress bar: the record-beaten yellow set, and the blue set it starts with.
        Add(GameRun + "ProgressYellow", 240, 32, c => Painters.Bar(c, Palette.Yellow));
        Add(GameRun + "ProgressBestYellow", 72, 72, c => Painters.CarMedallion(c, Palette.Orange));
        Add(GameRun + "SliderPointYellow", 48, 48, c => Painters.Knob(c, Palette.Yellow));
        // Keep each blue piece the size of its yellow twin (bar 240 by 32, medallion 72, knob 48),
        // so that one set can stand in for the other.
        Add(GameRun + "ProgressBlue", 240, 32, c => Painters.Bar(c, Palette.Blue));
        Add(GameRun + "ProgressBestBlue", 72, 72, c => Painters.CarMedallion(c, Palette.Blue));
        Add(GameRun + "SliderPointBlue", 48, 48, c => Painters.Knob(c, Palette.Blue));
        Add(GameRun + "ProgressBg", 240, 32, c => Painters.Bar(c, Palette.Navy.Lighter(0.08)));

        // Garage list entries, rank titles and upgrade panels.
        foreach (char r in Ranks)
        {
            // The lambdas run at render time, after the loop has ended, and each keeps the rank of
            // its own pass.
            char rank = r;
            Add(Category + $"CategoryCar{rank}TypeBg", 300, 220, c => Painters.RankCard(c, rank));
            // The letter sits inside the name, not at its end: rank S gives CategoryCarSTypeBg,
            // but CategoryTitleRankS.
            Add(Category + $"CategoryTitleRank{rank}", 200, 64, c => Painters.RankTitle(c, rank));
        }
        Add(Category + "CategoryCarLockBg", 300, 220, c => Painters.Card(c, Palette.NavyLight));
        Add(Category + "CategoryBackBut", 112, 112, c => SymbolTile(c, Palette.Blue, BackSymbol));
        Add(Category + "CategoryPropertyUp", 300, 100, c => Painters.Button(c, Palette.Yellow));
        // Takes the grey 20 percent towards black, the same shade as ManualCarDetalButGrey.
        Add(Category + "CategoryPropertyUpGrey", 300, 100, c => Painters.Button(c, Palette.Grey.Darker(0.2)));

        // Manual: rank backgrounds, tabs, detail buttons and prop icons.
        foreach (char r in Ranks)
        {
            char rank = r;
            Add(Manual + $"ManualPropRank{rank}Bg", 160, 160, c => Painters.RankCard(c, rank, 18));
            Add(Manual + $"ManualConvert{rank}Bg", 300, 220, c => Painters.RankCard(c, rank));
        }
        Add(Manual + "ShopNavABut", 220, 80, c => Painters.Tab(c, true));
        Add(Manual + "ShopNavBBut", 220, 80, c => Painters.Tab(c, false));
        Add(Manual + "ManualCarDetalButYellow", 240, 90, c => Painters.Button(c, Palette.Yellow));
        Add(Manual + "ManualCarDetalButGrey", 240, 90, c => Painters.Button(c, Palette.Grey.Darker(0.2)));
        // Manual: list panels, number chips, the new tag, prop slots, the exchange button (white, tinted by the
        // screen: yellow when the exchange can be made, grey when not) and the in-use check of the details window.
        Add(Manual + "ManualPanel", 200, 200, c => Painters.Panel(c, Palette.NavyLight, Palette.NavyMid, Palette.Line, 0.96));
        Add(Manual + "ManualSlot", 120, 120, c => Painters.Panel(c, Palette.Navy, Palette.Ink, Palette.Line, 0.9));
        Add(Manual + "ManualChip", 80, 40, c => Painters.Bar(c, Palette.Ink.Lighter(0.08)));
        Add(Manual + "ManualNewTag", 88, 40, c => Painters.Bar(c, Palette.Red));
        Add(Manual + "ManualExchangeBut", 300, 100, c => Painters.Button(c, Rgba.Hex(0xF4F6FA)));
        Add(Manual + "ManualInUse", 64, 64, InUseCheck);
        // Names, symbols and colours come from PropLooks, so a prop added there gets its sprite
        // here without another row.
        foreach (var (name, symbol, tile) in PropLooks)
            Add(Manual + name, 128, 128, c => Props.Icon(c, symbol, Rgba.Hex(tile)));

        // Car pictures and locked silhouettes, "Cars/<MeshName>Show" and "Cars/<MeshName>Lock" as the car table names them.
        foreach (var look in CarBodies.All)
        {
            // Both pictures share one size and one look, so a car added to CarBodies.All gains its
            // Show and Lock sprites together.
            Add(CarFolder + look.Mesh + "Show", CarPictures.Width, CarPictures.Height, c => CarPictures.Picture(c, look));
            Add(CarFolder + look.Mesh + "Lock", CarPictures.Width, CarPictures.Height, c => CarPictures.Silhouette(c, look));
        }
        return list;
    }

    /// <summary>A coloured tile (as the prop icons) carrying a white symbol drawn on a 96 px grid.</summary>
    static void SymbolTile(Canvas c, Rgba tile, Func<double, Sdf> symbol)
    {
        // Only the width sets the scale, so the tile is expected to be square.
        double s = c.Width / 96.0;
        // The margin of 5 units leaves room for the shadow. At 112 px it is 5.8 px, while the
        // shadow reaches 2.4 px of offset plus 2 px of fade, 4.4 px below the plate.
        Sdf plate = RoundRect(5 * s, 5 * s, 86 * s, 86 * s, 18 * s);
        // Outline 3 and shadow 4 are in pixels and do not grow with s. The gradient's centre is up
        // and to the left, so the plate looks lit from there.
        c.Body(plate, Radial(30 * s, 24 * s, 100 * s, tile.Lighter(0.3), tile.Darker(0.45)), tile.Darker(0.65), 3, 4);
        // The ellipse hangs over the top edge, so it is intersected with the plate to keep the
        // sheen off the transparent corners.
        c.Fill(plate.And(Ellipse(48 * s, 8 * s, 60 * s, 30 * s)), Palette.White.WithA(0.12));
        Sdf shape = symbol(s);
        // The dark copy must be drawn before the white symbol, which then covers all but its lower
        // right rim. Soft 2 blurs it slightly.
        c.Fill(shape.Move(2 * s, 3 * s), Palette.Ink.WithA(0.35), 2);
        c.Fill(shape, Vertical(16 * s, 82 * s, Palette.White, Rgba.Hex(0xDDE3F0)));
    }

    /// <summary>
    /// The disc follows the canvas size but the tick uses fixed pixel offsets, so another size than
    /// 64 needs new tick numbers to keep the proportions.
    /// </summary>
    static void InUseCheck(Canvas c)
    {
        double m = c.Width / 2.0;
        Sdf disc = Circle(m, m, m - 4);
        c.Body(disc, Radial(m - 6, m - 8, m * 1.6, Palette.Green.Lighter(0.3), Palette.Green.Darker(0.3)), Palette.Green.Darker(0.6), 2.5, 3);
        // The two strokes share the point (m - 4, m + 11), and their round caps make a smooth
        // joint. At 64 px the tick runs (18, 33), (28, 43), (47, 22).
        Sdf tick = Union(Capsule(m - 14, m + 1, m - 4, m + 11, 4.5), Capsule(m - 4, m + 11, m + 15, m - 10, 4.5));
        c.Fill(tick.Move(1, 2), Palette.Ink.WithA(0.35));
        c.Fill(tick, Palette.White);
    }

    static Sdf CalendarSymbol(double s)
    {
        // The page spans y 26 to 74 and the window cut from it below spans 36 to 70, which leaves
        // a header band 10 units deep and a border of 4.
        Sdf page = RoundRect(22 * s, 26 * s, 52 * s, 48 * s, 7 * s);
        Sdf rings = Union(Capsule(34 * s, 20 * s, 34 * s, 32 * s, 4 * s), Capsule(62 * s, 20 * s, 62 * s, 32 * s, 4 * s));
        Sdf cells = Union(RoundRect(30 * s, 44 * s, 10 * s, 9 * s, 2 * s), RoundRect(43 * s, 44 * s, 10 * s, 9 * s, 2 * s),
            RoundRect(56 * s, 44 * s, 10 * s, 9 * s, 2 * s), RoundRect(30 * s, 57 * s, 10 * s, 9 * s, 2 * s), RoundRect(43 * s, 57 * s, 10 * s, 9 * s, 2 * s));
        // The rings are cut out of the page 2 units oversize and then added back, so a thin gap
        // shows around them. Without the cut they would melt into the white header.
        return Union(page.Minus(RoundRect(26 * s, 36 * s, 44 * s, 34 * s, 4 * s)).Minus(rings.Grow(2 * s)), rings, cells);
    }

    static Sdf ClipboardSymbol(double s)
    {
        // The inner cut leaves a frame 5 units wide at the sides and bottom and 8 at the top,
        // where the clip overlaps it.
        Sdf board = RoundRect(24 * s, 22 * s, 48 * s, 56 * s, 7 * s);
        Sdf clip = RoundRect(38 * s, 16 * s, 20 * s, 12 * s, 4 * s);
        Sdf lines = Union(Capsule(36 * s, 42 * s, 62 * s, 42 * s, 3 * s), Capsule(36 * s, 54 * s, 62 * s, 54 * s, 3 * s), Capsule(36 * s, 66 * s, 54 * s, 66 * s, 3 * s));
        return Union(board.Minus(RoundRect(29 * s, 30 * s, 38 * s, 43 * s, 3 * s)), clip, lines);
    }

    static Sdf BagSymbol(double s)
    {
        // The body widens from 48 units at the top to 56 at the bottom before Grow adds 2 all
        // round and softens the corners.
        Sdf body = Polygon((24 * s, 40 * s), (72 * s, 40 * s), (76 * s, 78 * s), (20 * s, 78 * s)).Grow(2 * s);
        // With y downwards, pi to 2 pi is the upper half of the ring. Its centre lies on the bag's
        // top edge, so both ends run into the body.
        Sdf handle = Arc(48 * s, 40 * s, 13 * s, 5 * s, Math.PI, Math.PI * 2);
        return Union(body, handle);
    }

    /// <summary>
    /// The shaft starts at x 40, inside the arrow head that ends at 46, so no seam shows. Both are
    /// centred on y 48.
    /// </summary>
    static Sdf BackSymbol(double s) =>
        Union(Polygon((20 * s, 48 * s), (46 * s, 24 * s), (46 * s, 72 * s)).Grow(2 * s), RoundRect(40 * s, 39 * s, 36 * s, 18 * s, 4 * s));

    static Sdf BookSymbol(double s)
    {
        // The pages stand 4 units apart and each grows by 1.5, which leaves a spine gap of 1 unit.
        // Their spine edges sit 4 units lower than the outer ones, giving the open-book slant.
        Sdf left = Polygon((20 * s, 28 * s), (46 * s, 32 * s), (46 * s, 76 * s), (20 * s, 72 * s)).Grow(1.5 * s);
        Sdf right = Polygon((50 * s, 32 * s), (76 * s, 28 * s), (76 * s, 72 * s), (50 * s, 76 * s)).Grow(1.5 * s);
        return Union(left, right);
    }

    /// <summary>
    /// Needs the exact path, case included and without ".png". If a path is listed twice, the first
    /// row is returned.
    /// </summary>
    public static SpriteDef Find(string path) =>
        All.FirstOrDefault(d => d.Path == path) ?? throw new ArgumentException($"unknown sprite '{path}'", nameof(path));

    /// <summary>The sprite's pixels, 8-bit RGBA, rows top to bottom.</summary>
    public static byte[] RenderRgba(SpriteDef def)
    {
        // A fresh canvas for each call means no sprite can see pixels left by another, and the
        // result holds Width * Height * 4 bytes.
        var canvas = new Canvas(def.Width, def.Height);
        def.Draw(canvas);
        return canvas.ToRgba8();
    }

    /// <summary>
    /// The encoder gets the same width and height that sized the canvas, so the byte count matches
    /// the dimensions.
    /// </summary>
    public static byte[] RenderPng(SpriteDef def) => Png.Encode(def.Width, def.Height, RenderRgba(def));
}
