/*
 * Damages shipped tables at random, loads the result and measures the time and memory each load
 * takes. Seeds reads the packed files once and pairs them with the model that loads them; for each
 * case the test picks a seed, Mutate returns a damaged copy, and that copy is written to one of
 * two folders and loaded. The random generator has a fixed start value, so a case number stands
 * for the same damage on each run as long as the tables, their order and the number of random
 * draws stay the same.
 */
using System.Diagnostics;
using NitroLane.Tools;

namespace NitroLane.Tests.Data;

/// <summary>
/// Damaged table files, made by mutating the shipped ones at every layer (the packed bytes, the plain table
/// stream, single cells): loading one either works or ends with the table error, quickly and in bounded memory.
/// The suite tries a few thousand; any number is
/// <c>NITROLANE_FUZZ_COUNT=1000000 dotnet test tests/Game.Tests --filter TableFuzzTests</c>.
/// </summary>
public class TableFuzzTests
{
    readonly Xunit.Abstractions.ITestOutputHelper m_Out;

    public TableFuzzTests(Xunit.Abstractions.ITestOutputHelper output) => m_Out = output;

    /// <summary>
    /// An absent, unparsable, zero or negative value falls back to the suite's own number.
    /// </summary>
    internal static int Count(int suite) =>
        int.TryParse(Environment.GetEnvironmentVariable("NITROLANE_FUZZ_COUNT"), out int n) && n > 0 ? n : suite;

    /// <summary>
    /// Cells for the last branch of Mutate, such as separators with one side missing, a list with
    /// an extra part, a number beyond int and a range that runs backwards.
    /// </summary>
    static readonly string[] Junk = { "", "x", "|", ",", "-", "1|", "|1", "1,", ",1", "1|2|3", "1-2-3", "-1", "99999999999", "0.5", "1e9", "NaN", "1|x", "x|1|1", "1|0.5|1", "1,2|3", "5-1", " ", "氮", "\0" };

    sealed class Seed
    {
        public string File;
        public byte[] Packed;
        public string[][] Grid;
        public Func<string, object> Load;
    }

    static Seed[] Seeds()
    {
        var models = new Dictionary<string, Func<string, object>>
        {
            ["Item.data"] = f => new ItemModel(f), ["Road.data"] = f => new RoadModel(f), ["Project.data"] = f => new ProjectModel(f),
            ["Car.data"] = f => new CarModel(f), ["SpeedUp.data"] = f => new SpeedUpModel(f), ["AccelerateUp.data"] = f => new AccelerateUpModel(f),
            ["GoldPlusUp.data"] = f => new GoldPlusUpModel(f), ["Prop.data"] = f => new PropModel(f), ["Exchange.data"] = f => new ExchangeModel(f),
            ["Mission.data"] = f => new MissionModel(f), ["Zone.data"] = f => new ZoneModel(f),
        };
        return models.Select(kv =>
        {
            byte[] packed = File.ReadAllBytes(Path.Combine(DataTestHelp.CommittedTablesFolder, kv.Key));
            return new Seed { File = kv.Key, Packed = packed, Grid = TablePacking.Unpack(packed, kv.Key), Load = kv.Value };
        }).ToArray();
    }

    static byte[] Mutate(Random rng, Seed seed, out string how)
    {
        // Next(6) gives 0 to 5, and both 4 and 5 reach the default branch, so cell changes come up
        // twice as often as any other kind.
        switch (rng.Next(6))
        {
            case 0:
                how = "packed bytes flipped";
                return Flip(rng, seed.Packed);
            case 1:
                how = "packed bytes cut";
                // The new length is 0 to Length - 1, so at least one byte is lost.
                return seed.Packed[..rng.Next(seed.Packed.Length)];
            case 2:
                how = "plain stream flipped";
                return Repack(Flip(rng, TablePacking.PlainStream(seed.Grid)));
            case 3:
                how = "plain stream cut or extended";
                var plain = TablePacking.PlainStream(seed.Grid);
                plain = rng.Next(2) == 0 ? plain[..rng.Next(plain.Length)] : plain.Concat(new byte[rng.Next(1, 9)]).ToArray();
                return Repack(plain);
            default:
                how = "cells replaced";
                // The rows are copied because later cases reuse the seed's grid, and changes made
                // in place would pile up. Header rows can be hit too, which damages column names.
                var grid = seed.Grid.Select(r => (string[])r.Clone()).ToArray();
                for (int k = rng.Next(1, 4); k > 0; k--)
                {
                    int r = rng.Next(grid.Length), c = rng.Next(grid[0].Length);
                    grid[r][c] = Junk[rng.Next(Junk.Length)];
                }
                return TablePacking.Pack(grid);
        }
    }

    static byte[] Repack(byte[] plain) => ZlibHelper.CompressBytes(SecurityUtil.Xor(plain), 9);

    static byte[] Flip(Random rng, byte[] bytes)
    {
        var b = (byte[])bytes.Clone();
        // The mask is 1 to 255 and never 0, so a single flip changes its byte; two flips on the
        // same byte can still cancel out.
        for (int k = rng.Next(1, 5); k > 0; k--) b[rng.Next(b.Length)] ^= (byte)rng.Next(1, 256);
        return b;
    }

    [Fact]
    public void DamagedTablesLoadOrFailWithTheTableErrorOnly()
    {
        int count = Count(3000);
        var seeds = Seeds();
        string folder = DataTestHelp.NewTempFolder("table-fuzz");
        string whole = DataTestHelp.NewTempFolder("table-fuzz-all");
        // A load of all tables needs the others intact, so this folder starts with the shipped
        // files.
        foreach (var s in seeds) File.WriteAllBytes(Path.Combine(whole, s.File), s.Packed);
        var rng = new Random(11);
        int loaded = 0, refused = 0;
        long worstBytes = 0;
        double worstMs = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var seed = seeds[rng.Next(seeds.Length)];
                byte[] damaged = Mutate(rng, seed, out string how);
                // Most cases load the one table; every tenth loads all of them, so the cross-table checks run too.
                bool all = i % 10 == 0;
                string dir = all ? whole : folder;
                File.WriteAllBytes(Path.Combine(dir, seed.File), damaged);
                // Taken after the damaged file is written, so that write counts in neither figure.
                // The memory figure covers this thread only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = clock.ElapsedTicks;
                try
                {
                    _ = all ? new LocalDataMgr(dir) : seed.Load(dir);
                    loaded++;
                }
                catch (GameDataException)
                {
                    refused++;
                }
                catch (Exception e)
                {
                    // Both test folders are deleted on the way out, so the bytes that caused the
                    // escape are saved elsewhere for study.
                    File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "nitrolane-fuzz-" + seed.File), damaged);
                    Assert.Fail($"case {i} ({seed.File}, {how}): {e.GetType().Name} escaped: {e.Message}");
                }
                finally
                {
                    // Puts the shipped file back, also after a refusal, so that the next full load
                    // meets one damaged table and not several.
                    if (all) File.WriteAllBytes(Path.Combine(whole, seed.File), seed.Packed);
                }
                worstMs = Math.Max(worstMs, (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
                worstBytes = Math.Max(worstBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); Directory.Delete(whole, true); } catch (IOException) { }
        }
        m_Out.WriteLine($"{count} damaged tables in {clock.Elapsed.TotalSeconds:0.0} s: {loaded} loaded, {refused} refused; worst case {worstMs:0.0} ms, {worstBytes / 1048576.0:0.0} MB allocated");
        // With the default 3000 cases, more than 750 must be refused.
        Assert.True(refused > count / 4, $"only {refused} of {count} were refused: the mutations hardly damage anything");
        Assert.True(worstMs < 2000, $"one case took {worstMs:0} ms");
        // The limit is 67,108,864 bytes for the worst single case, which may be a load of all the
        // tables.
        Assert.True(worstBytes < 64L << 20, $"one case allocated {worstBytes >> 20} MB");
    }
}
