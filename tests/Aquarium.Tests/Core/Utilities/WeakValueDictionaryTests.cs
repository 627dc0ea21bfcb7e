/*
 * Tests WeakValueDictionary, whose entries vanish once the garbage collector reclaims their
 * values. Tests that need a reclaimed value add it in a separate frame and force a collection;
 * tests that need a live one hold it in a local and often end with GC.KeepAlive. The other tests
 * cover refused members, duplicates, range adds, null arguments, the untyped IDictionary view and,
 * through SweepCounter, the rhythm of the clean-up.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using QXFramework.Utilities;

namespace Aquarium.Tests.Core.Utilities;

public class WeakValueDictionaryTests
{
    /// <summary>Adds a value that nothing else references; in its own frame so no local of the test keeps it alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddUnreferenced(WeakValueDictionary<string, object> dictionary, string key) =>
        dictionary.Add(key, new object());

    /// <summary>
    /// The second collection reclaims objects that became unreachable only after the finalizers had
    /// run.
    /// </summary>
    private static void ForceCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void TryGetValue_ValueReclaimed_MissesAndKeyCanBeAddedAgain()
    {
        var dictionary = new WeakValueDictionary<string, object>();
        var kept = new object();
        dictionary.Add("kept", kept);
        AddUnreferenced(dictionary, "lost");

        ForceCollection();

        Assert.False(dictionary.TryGetValue("lost", out _));
        // A reclaimed value reads as null through the indexer, which does not throw for a missing
        // key.
        Assert.Null(dictionary["lost"]);
        Assert.False(dictionary.ContainsKey("lost"));
        Assert.True(dictionary.TryGetValue("kept", out object? found));
        Assert.Same(kept, found);
        // Keys, values and pairs must all pass over the dead entry and list only the live one.
        Assert.Equal(new[] { "kept" }, dictionary.Keys);
        Assert.Equal(new[] { kept }, dictionary.Values);
        Assert.Equal(new[] { new KeyValuePair<string, object>("kept", kept) }, dictionary);

        var replacement = new object();
        // A key whose value has died counts as free, so Add must not report a duplicate.
        dictionary.Add("lost", replacement);
        Assert.Same(replacement, dictionary["lost"]);
        // The dictionary does not keep its values alive, and the runtime may end a local's life at
        // its last use. This keeps the value reachable through all checks above.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Count_Read_IsRefused()
    {
        var dictionary = new WeakValueDictionary<string, object>();
        // The cast reaches the untyped Count, which is a member apart from the typed one and must
        // refuse as well.
        var untyped = (IDictionary)dictionary;

        Assert.Throws<NotSupportedException>(() => dictionary.Count);
        Assert.Throws<NotSupportedException>(() => untyped.Count);
        Assert.Throws<NotSupportedException>(() => dictionary.Keys.Count);
        Assert.Throws<NotSupportedException>(() => dictionary.Values.Count);
    }

    public static TheoryData<string> RefusedViewMembers => new() { "CopyTo", "Contains", "Add", "Remove", "Clear" };

    [Theory]
    [MemberData(nameof(RefusedViewMembers))]
    public void Keys_ChangingOrCountingMember_IsRefused(string member)
    {
        var value = new object();
        var dictionary = new WeakValueDictionary<string, object> { { "a", value } };
        ICollection<string> keys = dictionary.Keys;

        // The last arm stands for "Clear" and takes any other name too, so a name added to the
        // list needs its own arm or it would test Clear again.
        Action call = member switch
        {
            "CopyTo" => () => keys.CopyTo(new string[1], 0),
            "Contains" => () => keys.Contains("a"),
            "Add" => () => keys.Add("b"),
            "Remove" => () => keys.Remove("a"),
            _ => () => keys.Clear(),
        };

        Assert.Throws<NotSupportedException>(call);
        GC.KeepAlive(value);
    }

    [Fact]
    public void Add_LiveDuplicate_ThrowsButIndexerReplaces()
    {
        var first = new object();
        var second = new object();
        var dictionary = new WeakValueDictionary<string, object> { { "a", first } };

        // This is a duplicate only while the first value lives, which the KeepAlive at the end
        // guarantees.
        var error = Assert.Throws<ArgumentException>(() => dictionary.Add("a", second));
        Assert.Equal("An item with the same key has already been added.", error.Message);
        dictionary["a"] = second;

        Assert.Same(second, dictionary["a"]);
        Assert.DoesNotContain(new KeyValuePair<string, object>("a", first), dictionary);
        // Removal by pair is given the value now stored; the replaced one no longer belongs to an
        // entry.
        Assert.True(dictionary.Remove(new KeyValuePair<string, object>("a", second)));
        Assert.False(dictionary.ContainsKey("a"));
        GC.KeepAlive(first);
    }

    [Fact]
    public void AddRange_OneKeyPresent_AddsNothing()
    {
        var a = new object();
        var b = new object();
        var dictionary = new WeakValueDictionary<string, object> { { "a", a } };

        // "b" is free and stands before the clashing "a". Its absence afterwards shows that the
        // clash left nothing half added.
        Assert.Throws<ArgumentException>(() => dictionary.AddRange(new Dictionary<string, object> { ["b"] = b, ["a"] = b }));

        Assert.False(dictionary.ContainsKey("b"));
        Assert.Same(a, dictionary["a"]);
        dictionary.AddRange(new Dictionary<string, object> { ["b"] = b });
        Assert.Same(b, dictionary["b"]);
    }

    [Fact]
    public void NullKeyOrItems_Refused_NamingTheArgument()
    {
        var dictionary = new WeakValueDictionary<string, object>();

        // Checking the parameter name, and not just the exception type, pins the error to the
        // argument the caller passed.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => dictionary.Add(null!, new object())).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => dictionary[null!] = new object()).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => dictionary.Remove((string)null!)).ParamName);
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => dictionary.AddRange(null!)).ParamName);
    }

    /// <summary>Counts sweeps, to show when the clean-up runs.</summary>
    private sealed class SweepCounter : WeakValueDictionary<string, object>
    {
        public int Sweeps;

        protected override void Cleanup()
        {
            // Counted before the base call, which still does the real sweep, so the dictionary
            // behaves as usual.
            Sweeps++;
            base.Cleanup();
        }
    }

    [Fact]
    public void CleanupCheck_Lookups_SweepsOnceEveryEntriesPlusInterval()
    {
        var value = new object();
        var dictionary = new SweepCounter { { "a", value }, { "b", value } };
        // The sweep interval is the number of entries, here 2, plus the minimum interval.
        int interval = 2 + WeakValueDictionary<string, object>.MIN_CLEANUP_INTERVAL;

        // Starting at 1 makes this one lookup short of the interval. The TryGetValue below
        // completes it, and the two adds have not counted towards it.
        for (int i = 1; i < interval; i++)
            dictionary.ContainsKey("a");
        Assert.Equal(0, dictionary.Sweeps);
        dictionary.TryGetValue("a", out _);
        Assert.Equal(1, dictionary.Sweeps);
        // The count starts afresh after a sweep, so a whole interval is needed again. Indexer
        // reads count like the other two kinds of lookup.
        for (int i = 0; i < interval; i++)
            _ = dictionary["b"];
        Assert.Equal(2, dictionary.Sweeps);
        // The live entries survive both sweeps; sorting keeps the check independent of enumeration
        // order.
        Assert.Equal(new[] { "a", "b" }, dictionary.Select(pair => pair.Key).Order());
        GC.KeepAlive(value);
    }

    [Fact]
    public void UntypedView_LiveEntries_ReadAndWrite()
    {
        var value = new object();
        // The comparer ignores case, so "KEY" and "key" below both find the entry stored as "Key".
        var dictionary = new WeakValueDictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        IDictionary untyped = dictionary;

        untyped.Add("Key", value);

        Assert.Same(value, untyped["KEY"]);
        Assert.True(untyped.Contains("key"));
        // A key of the wrong type is simply not found; it causes no cast error.
        Assert.Null(untyped[42]);
        IDictionaryEnumerator entries = untyped.GetEnumerator();
        Assert.True(entries.MoveNext());
        // The entry shows the key as it was added, not as it was last looked up.
        Assert.Equal(("Key", value), (entries.Key, entries.Value));
        Assert.False(entries.MoveNext());
        untyped.Remove("key");
        Assert.False(untyped.Contains("Key"));
    }
}
