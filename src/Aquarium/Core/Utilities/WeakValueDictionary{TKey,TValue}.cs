using System.Collections;
using System.Diagnostics.CodeAnalysis;
using QXFramework.Log;

namespace QXFramework.Utilities;

/// <summary>A dictionary that holds its values weakly, so a cached value can be reclaimed once nobody else uses it.</summary>
/// <remarks>
/// Entries whose value has been reclaimed behave as absent: lookups miss, enumeration skips them, and
/// <see cref="Add(TKey, TValue)"/> may reuse their key. Their left-over entries are swept by
/// <see cref="Cleanup"/> at most once every (entries + <see cref="MIN_CLEANUP_INTERVAL"/>) lookups.
/// The number of live values is unknown without a sweep, so <c>Count</c> is refused, as are the
/// counting and changing members of <see cref="Keys"/> and <see cref="Values"/>.
/// Single-threaded apart from the sweep, which locks the inner map.
/// </remarks>
public class WeakValueDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IDictionary
    where TKey : notnull
    where TValue : class
{
    /// <summary>Lookups between two sweeps, beyond the number of entries.</summary>
    public const int MIN_CLEANUP_INTERVAL = 500;

    private static readonly ILog log = LogManager.GetLogger(typeof(WeakValueDictionary<,>));

    private readonly Dictionary<TKey, WeakReference<TValue>> _dictionary;

    /// <summary>Lookups since the last sweep.</summary>
    private int _cleanupFlag;

    /// <summary>Makes an empty dictionary.</summary>
    public WeakValueDictionary() : this(0, null)
    {
    }

    /// <summary>Makes an empty dictionary with room for <paramref name="capacity"/> entries.</summary>
    public WeakValueDictionary(int capacity) : this(capacity, null)
    {
    }

    /// <summary>Makes an empty dictionary comparing keys with <paramref name="comparer"/>.</summary>
    public WeakValueDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer)
    {
    }

    /// <summary>Makes an empty dictionary with room for <paramref name="capacity"/> entries, comparing keys with <paramref name="comparer"/>.</summary>
    public WeakValueDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        _dictionary = new Dictionary<TKey, WeakReference<TValue>>(capacity, comparer);
    }

    /// <summary>Makes a dictionary holding the pairs of <paramref name="dictionary"/> weakly.</summary>
    public WeakValueDictionary(IDictionary<TKey, TValue> dictionary) : this(dictionary, null)
    {
    }

    /// <summary>Makes a dictionary holding the pairs of <paramref name="dictionary"/> weakly, comparing keys with <paramref name="comparer"/>.</summary>
    public WeakValueDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary?.Count ?? 0, comparer)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
            Add(pair.Key, pair.Value);
    }

    /// <summary>The live value of <paramref name="key"/>, or null when the key is absent or its value was reclaimed; setting replaces the entry.</summary>
    public TValue this[TKey key]
    {
        get
        {
            CleanupCheck();
            return TryGetLive(key, out TValue? value) ? value : null!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            _dictionary[key] = new WeakReference<TValue>(value);
        }
    }

    /// <summary>The keys whose value is alive; enumeration only.</summary>
    public ICollection<TKey> Keys => new LiveView<TKey>(LiveKeys());

    /// <summary>The values that are alive; enumeration only.</summary>
    public ICollection<TValue> Values => new LiveView<TValue>(LiveValues());

    /// <summary>Not supported: the number of live values is unknown without a sweep.</summary>
    public int Count => throw NotSupported(nameof(Count));

    /// <summary>False: the dictionary can be changed.</summary>
    public bool IsReadOnly => false;

    /// <summary>Adds an entry.</summary>
    /// <exception cref="ArgumentException">The key is present with a live value.</exception>
    public void Add(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGetLive(key, out _))
            throw new ArgumentException("An item with the same key has already been added.");
        _dictionary[key] = new WeakReference<TValue>(value);
    }

    /// <summary>Adds an entry from a pair.</summary>
    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    /// <summary>Adds every pair, or none when any key is already present with a live value.</summary>
    /// <exception cref="ArgumentException">A key of <paramref name="items"/> is present with a live value.</exception>
    public void AddRange(IEnumerable<KeyValuePair<TKey, TValue>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        List<KeyValuePair<TKey, TValue>> pairs = items.ToList();
        if (pairs.Count == 0)
            return;
        foreach (KeyValuePair<TKey, TValue> pair in pairs)
        {
            if (TryGetLive(pair.Key, out _))
                throw new ArgumentException("An item with the same key has already been added.");
        }
        foreach (KeyValuePair<TKey, TValue> pair in pairs)
            Add(pair.Key, pair.Value);
    }

    /// <summary>Removes the entry of <paramref name="key"/>; true when there was one.</summary>
    public bool Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CleanupCheck();
        return _dictionary.Remove(key);
    }

    /// <summary>Removes the entry when its live value equals the pair's value.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    /// <summary>Finds the live value of <paramref name="key"/>; false when absent or reclaimed.</summary>
    public bool TryGetValue(TKey key, out TValue value)
    {
        CleanupCheck();
        bool found = TryGetLive(key, out TValue? live);
        value = live!;
        return found;
    }

    /// <summary>Whether the key is present with a live value.</summary>
    public bool ContainsKey(TKey key)
    {
        CleanupCheck();
        return TryGetLive(key, out _);
    }

    /// <summary>Whether the key's live value equals the pair's value.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetLive(item.Key, out TValue? value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    /// <summary>Removes every entry.</summary>
    public void Clear() => _dictionary.Clear();

    /// <summary>Copies the live pairs into <paramref name="array"/> from <paramref name="arrayIndex"/> on.</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        foreach (KeyValuePair<TKey, TValue> pair in this)
            array[arrayIndex++] = pair;
    }

    /// <summary>Visits the pairs whose value is alive.</summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        foreach (KeyValuePair<TKey, WeakReference<TValue>> entry in _dictionary)
        {
            if (entry.Value.TryGetTarget(out TValue? value))
                yield return new KeyValuePair<TKey, TValue>(entry.Key, value);
        }
    }

    /// <summary>Counts a lookup and sweeps once the count reaches the number of entries + <see cref="MIN_CLEANUP_INTERVAL"/>.</summary>
    protected virtual void CleanupCheck()
    {
        _cleanupFlag++;
        if (_cleanupFlag >= _dictionary.Count + MIN_CLEANUP_INTERVAL)
        {
            _cleanupFlag = 0;
            Cleanup();
        }
    }

    /// <summary>Removes the entries whose value has been reclaimed.</summary>
    protected virtual void Cleanup()
    {
        try
        {
            lock (((ICollection)_dictionary).SyncRoot)
            {
                List<TKey>? reclaimed = null;
                foreach (KeyValuePair<TKey, WeakReference<TValue>> entry in _dictionary)
                {
                    if (!entry.Value.TryGetTarget(out _))
                        (reclaimed ??= new List<TKey>()).Add(entry.Key);
                }
                if (reclaimed == null)
                    return;
                foreach (TKey key in reclaimed)
                    _dictionary.Remove(key);
            }
        }
        catch (Exception e)
        {
            log.WarnFormat("Removes the left-over weak references for entries in the dictionary whose value has already been reclaimed by the garbage collector.Error:{0}", e);
        }
    }

    private bool TryGetLive(TKey key, [NotNullWhen(true)] out TValue? value)
    {
        value = null;
        return _dictionary.TryGetValue(key, out WeakReference<TValue>? weak) && weak.TryGetTarget(out value);
    }

    private IEnumerable<TKey> LiveKeys()
    {
        foreach (KeyValuePair<TKey, TValue> pair in this)
            yield return pair.Key;
    }

    private IEnumerable<TValue> LiveValues()
    {
        foreach (KeyValuePair<TKey, TValue> pair in this)
            yield return pair.Value;
    }

    private static NotSupportedException NotSupported(string member) =>
        new($"{member} is not supported by {nameof(WeakValueDictionary<TKey, TValue>)}: its values may be reclaimed at any time; enumerate it instead.");

    bool IDictionary.IsFixedSize => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)_dictionary).SyncRoot;

    ICollection IDictionary.Keys => new LiveView<TKey>(LiveKeys());

    ICollection IDictionary.Values => new LiveView<TValue>(LiveValues());

    object? IDictionary.this[object key]
    {
        get => key is TKey typed ? this[typed] : null;
        set => this[CastKey(key)] = CastValue(value);
    }

    void IDictionary.Add(object key, object? value) => Add(CastKey(key), CastValue(value));

    bool IDictionary.Contains(object key) => key is TKey typed && ContainsKey(typed);

    void IDictionary.Remove(object key)
    {
        if (key is TKey typed)
            Remove(typed);
        else
            ArgumentNullException.ThrowIfNull(key);
    }

    IDictionaryEnumerator IDictionary.GetEnumerator() => new PairEnumerator(GetEnumerator());

    void ICollection.CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        foreach (KeyValuePair<TKey, TValue> pair in this)
            array.SetValue(new DictionaryEntry(pair.Key, pair.Value), index++);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static TKey CastKey(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key is TKey typed ? typed : throw new ArgumentException($"The key {key} is a {key.GetType()}; give a {typeof(TKey)}.", nameof(key));
    }

    private static TValue CastValue(object? value) =>
        value is TValue typed ? typed : throw new ArgumentException($"The value {value} is not a {typeof(TValue)}; give a {typeof(TValue)}.", nameof(value));

    /// <summary>The untyped enumerator over the live pairs.</summary>
    private sealed class PairEnumerator(IEnumerator<KeyValuePair<TKey, TValue>> pairs) : IDictionaryEnumerator
    {
        public DictionaryEntry Entry => new(pairs.Current.Key, pairs.Current.Value);

        public object Key => pairs.Current.Key;

        public object? Value => pairs.Current.Value;

        public object Current => Entry;

        public bool MoveNext() => pairs.MoveNext();

        public void Reset() => pairs.Reset();
    }

    /// <summary>A view of live keys or values that can only be enumerated.</summary>
    private sealed class LiveView<T>(IEnumerable<T> items) : ICollection<T>, ICollection
    {
        public int Count => throw NotSupported(nameof(Count));

        public bool IsReadOnly => true;

        bool ICollection.IsSynchronized => false;

        object ICollection.SyncRoot => this;

        public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public void Add(T item) => throw NotSupported(nameof(Add));

        public bool Remove(T item) => throw NotSupported(nameof(Remove));

        public void Clear() => throw NotSupported(nameof(Clear));

        public bool Contains(T item) => throw NotSupported(nameof(Contains));

        public void CopyTo(T[] array, int arrayIndex) => throw NotSupported(nameof(CopyTo));

        void ICollection.CopyTo(Array array, int index) => throw NotSupported(nameof(CopyTo));
    }
}
