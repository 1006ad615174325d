/*
 * Passes each read straight to the wrapped dictionary, so a change made there by its holder shows
 * here at once, while every write through this wrapper throws NotSupportedException.
 */
using System.Collections;

namespace NitroLane;

/// <summary>A read-only view of a dictionary it neither copies nor owns; every mutator fails.</summary>
public class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue>
{
    readonly IDictionary<TKey, TValue> _dictionary;

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary)
    {
        // A null source fails here, at construction, so the members below can use the field
        // without a null check.
        _dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, which lets the bool-returning
    /// Remove overloads be a single throw expression with no result to return.
    /// </summary>
    public static Exception ReadOnlyException() => new NotSupportedException("This dictionary is read-only");

    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => throw ReadOnlyException();
    }

    public ICollection<TKey> Keys => _dictionary.Keys;
    public ICollection<TValue> Values => _dictionary.Values;
    public int Count => _dictionary.Count;
    /// <summary>
    /// True even when the wrapped dictionary is itself writable; code that takes an IDictionary can
    /// test this before trying to write.
    /// </summary>
    public bool IsReadOnly => true;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => _dictionary.TryGetValue(key, out value);
    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _dictionary.CopyTo(array, arrayIndex);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw ReadOnlyException();
    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnlyException();
    /// <summary>
    /// Throws even for an absent key, where a Dictionary would return false.
    /// </summary>
    public bool Remove(TKey key) => throw ReadOnlyException();
    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnlyException();
    public void Clear() => throw ReadOnlyException();
}
