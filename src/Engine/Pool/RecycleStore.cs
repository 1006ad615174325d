using System.Diagnostics.CodeAnalysis;

namespace NitroLane.Engine;

/// <summary>
/// Destroyed pool instances kept per template so that the next instance a pool makes of the same
/// template is copied into them instead of into new objects. To the game and the scene a kept instance
/// is destroyed like any other: it left its scene, its registries and its pool and got its destroy
/// callbacks; only this store still holds it. A template keeps at most as many as one pool has ever
/// held of it at once (its peak), so the store never holds more than the game has already needed;
/// anything beyond that is let go.
/// </summary>
internal sealed class RecycleStore
{
    sealed class Bin
    {
        public readonly Stack<RecycleRecord> Kept;
        public int Peak;
        // Instance names by number ("Coin007"): every pool's copies of the template take the same ones.
        public string?[] Names = Array.Empty<string?>();

        public Bin(int peak)
        {
            Peak = peak;
            Kept = new Stack<RecycleRecord>(Math.Max(peak, 4));
        }
    }

    readonly Dictionary<object, Bin> m_Bins = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances kept now, over every template.</summary>
    public int Count { get; private set; }

    /// <summary>Bumped whenever a copy is kept, taken or has a template copied into it ahead.</summary>
    public int Changes { get; private set; }

    public void NoteCopiedAhead() => Changes++;

    /// <summary>Instances kept now of the templates made from <paramref name="key"/>.</summary>
    public int CountOf(object key) => key != null && m_Bins.TryGetValue(key, out var b) ? b.Kept.Count : 0;

    public int PeakOf(object key) => key != null && m_Bins.TryGetValue(key, out var b) ? b.Peak : 0;

    /// <summary>A pool holds <paramref name="count"/> instances of the template now; the cap follows the most. True when that is a new most.</summary>
    public bool NoteCount(object key, int count)
    {
        if (!m_Bins.TryGetValue(key, out var bin))
        {
            m_Bins[key] = new Bin(count);
            return true;
        }
        if (count <= bin.Peak) return false;
        bin.Peak = count;
        bin.Kept.EnsureCapacity(count);
        return true;
    }

    /// <summary>The name of a pool's instance number <paramref name="number"/> of a template: its name and the number in three digits, made once.</summary>
    public string NameOf(object key, string templateName, int number)
    {
        if (!m_Bins.TryGetValue(key, out var bin)) m_Bins[key] = bin = new Bin(0);
        if (number >= bin.Names.Length) Array.Resize(ref bin.Names, Math.Max(number + 1, bin.Names.Length * 2));
        return bin.Names[number] ??= templateName + number.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a destroyed instance of this template would be kept (its template is under its cap).</summary>
    public bool Wants(RecycleRecord rec) => m_Bins.TryGetValue(rec.Key, out var bin) && bin.Kept.Count < bin.Peak;

    public void Put(RecycleRecord rec)
    {
        rec.CopiedFrom = null;
        if (!m_Bins.TryGetValue(rec.Key, out var bin) || bin.Kept.Count >= bin.Peak) return;
        bin.Kept.Push(rec);
        Count++;
        Changes++;
    }

    /// <summary>Whether the copy of <paramref name="key"/> taken next already holds <paramref name="template"/> (copied ahead).</summary>
    public bool NextIsCopyOf(object key, GameObject template) =>
        m_Bins.TryGetValue(key, out var bin) && bin.Kept.TryPeek(out var rec) && ReferenceEquals(rec.CopiedFrom, template);

    /// <summary>The copies kept now of the templates made from <paramref name="key"/>, or none.</summary>
    public IEnumerable<RecycleRecord> KeptOf(object key) =>
        m_Bins.TryGetValue(key, out var bin) ? bin.Kept : Array.Empty<RecycleRecord>();

    public bool TryTake(object? key, [NotNullWhen(true)] out RecycleRecord? rec)
    {
        if (key != null && m_Bins.TryGetValue(key, out var bin) && bin.Kept.TryPop(out rec))
        {
            Count--;
            Changes++;
            return true;
        }
        rec = null;
        return false;
    }

    /// <summary>Lets go of everything kept.</summary>
    public void Clear()
    {
        m_Bins.Clear();
        Count = 0;
    }
}
