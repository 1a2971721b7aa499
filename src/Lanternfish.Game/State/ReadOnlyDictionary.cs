/*
 * Wraps a dictionary so that callers can read it through the IDictionary interface but not change
 * it. Reads go to the wrapped dictionary, and the mutating members throw NotSupportedException at
 * run time, since the interface requires them to exist.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lanternfish.Game.State;

/// <summary>A read-only view of a dictionary: look-ups pass through, every change fails.</summary>
public sealed class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    private const string ReadOnlyMessage = "This dictionary is read-only";
    /// <summary>
    /// Held by reference and not copied, so changes made directly to the wrapped dictionary show
    /// through this view.
    /// </summary>
    private readonly IDictionary<TKey, TValue> _inner;

    /// <summary>
    /// Refuses null here, so a missing dictionary fails at construction and not at the first
    /// look-up.
    /// </summary>
    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary) =>
        _inner = dictionary ?? throw new ArgumentNullException(nameof(dictionary));

    public TValue this[TKey key]
    {
        get => _inner[key];
        // Throws even when the key exists and the value is unchanged.
        set => throw new NotSupportedException(ReadOnlyMessage);
    }

    public ICollection<TKey> Keys => _inner.Keys;
    public ICollection<TValue> Values => _inner.Values;
    public int Count => _inner.Count;
    /// <summary>
    /// True whatever the wrapped dictionary reports, so a caller can test it before trying a
    /// change.
    /// </summary>
    public bool IsReadOnly => true;

    public bool ContainsKey(TKey key) => _inner.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _inner.TryGetValue(key, out value);
    public bool Contains(KeyValuePair<TKey, TValue> item) => _inner.Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _inner.CopyTo(array, arrayIndex);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _inner.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw new NotSupportedException(ReadOnlyMessage);
    public void Add(KeyValuePair<TKey, TValue> item) => throw new NotSupportedException(ReadOnlyMessage);
    /// <summary>
    /// Throws for an absent key too, where a writable dictionary would return false.
    /// </summary>
    public bool Remove(TKey key) => throw new NotSupportedException(ReadOnlyMessage);
    public bool Remove(KeyValuePair<TKey, TValue> item) => throw new NotSupportedException(ReadOnlyMessage);
    public void Clear() => throw new NotSupportedException(ReadOnlyMessage);
}
