/*
 * Specifies two observable containers: EventVariable, which holds one value and calls its
 * listeners when a write changes it, and ObservableDictionary, which reports key and value even
 * when a write changes nothing. Listeners run inside the write itself, so the tests record calls
 * and compare them right afterwards. Passing false to AddListener suppresses the immediate call
 * with the current value and keeps it out of the counts; the dictionary's Subscribe replays its
 * entries when given true.
 */
using Rondo.Core;

namespace Rondo.Tests.Core;

public sealed class EventVariableTests
{
    private readonly List<string> _calls = new();

    [Fact]
    public void Only_real_changes_are_reported_and_the_previous_value_follows()
    {
        var v = new EventVariable<int>();
        v.AddListener(x => _calls.Add("l" + x), false);
        foreach (var x in new[] { 1, 2, 2, 3 })
        {
            v.Value = x;
        }

        Assert.Equal(new[] { "l1", "l2", "l3" }, _calls);
        Assert.Equal(2, v.PreviousValue);

        // Writing the value already held is no change, so PreviousValue stays 2 instead of
        // becoming 3.
        v.Value = 3;
        Assert.Equal(2, v.PreviousValue);
        v.ForceEvent();
        Assert.Equal(new[] { "l1", "l2", "l3", "l3" }, _calls);
        Assert.Equal(3, (int)v);
    }

    /// <summary>
    /// This is the equality of float.Equals, not of ==, under which NaN differs from itself and
    /// rewriting it would be reported every time.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(0f, -0f, false)]
    [InlineData(1f, float.NaN, true)]
    [InlineData(float.NaN, 1f, true)]
    public void Floats_compare_with_NaN_equal_to_NaN_and_zero_equal_to_minus_zero(float held, float written, bool reported)
    {
        var v = new EventVariable<float>(held);
        int count = 0;
        v.AddListener(_ => count++, false);
        v.Value = written;
        Assert.Equal(reported ? 1 : 0, count);
    }

    [Fact]
    public void The_same_list_object_written_again_reports_nothing_until_ForceEvent()
    {
        var list = new List<int> { 1 };
        var v = new EventVariable<List<int>>(list);
        int count = 0;
        v.AddListener(_ => count++, false);

        // Lists are compared by reference. A list changed in place is still the same object, so
        // ForceEvent has to announce it, while a copy with equal contents counts as a change.
        list.Add(2);
        v.Value = list;
        Assert.Equal(0, count);
        v.ForceEvent();
        Assert.Equal(1, count);
        v.Value = new List<int>(list);
        Assert.Equal(2, count);
    }

    [Fact]
    public void AddListener_calls_only_the_new_listener_and_only_when_asked()
    {
        var v = new EventVariable<int>(5);
        v.AddListener(x => _calls.Add("old" + x), false);
        // Without the second argument the new listener is called at once with the current value,
        // 5; the one added before it is not called again.
        v.AddListener(x => _calls.Add("new" + x));
        v.AddListener(x => _calls.Add("quiet" + x), false);
        Assert.Equal(new[] { "new5" }, _calls);
    }

    [Fact]
    public void A_listener_registered_twice_counts_twice_and_RemoveListener_takes_one()
    {
        var v = new EventVariable<int>();
        Action<int> l = x => _calls.Add("l" + x);
        v.AddListener(l, false);
        v.AddListener(l, false);
        v.Value = 1;
        v.RemoveListener(l);
        v.RemoveListener(x => { });
        v.Value = 2;
        Assert.Equal(new[] { "l1", "l1", "l2" }, _calls);
    }

    [Fact]
    public void A_notification_keeps_the_listeners_it_began_with()
    {
        var v = new EventVariable<int>();
        Action<int>? self = null;
        self = x =>
        {
            _calls.Add("self" + x);
            // Neither change touches the notification in progress: the other listener still gets
            // 1, and the added one hears of 2 first.
            v.RemoveListener(self);
            v.AddListener(y => _calls.Add("added" + y), false);
        };
        v.AddListener(self, false);
        v.AddListener(x => _calls.Add("other" + x), false);

        v.Value = 1;
        v.Value = 2;
        Assert.Equal(new[] { "self1", "other1", "other2", "added2" }, _calls);
    }

    [Fact]
    public void After_a_nested_write_no_listener_is_left_holding_the_older_value()
    {
        var v = new EventVariable<int>();
        var seen = new Dictionary<string, List<int>> { ["first"] = new(), ["writer"] = new(), ["last"] = new() };
        v.AddListener(x => seen["first"].Add(x), false);
        v.AddListener(
            x =>
            {
                seen["writer"].Add(x);
                if (x == 5)
                {
                    // The nested write notifies all three listeners with 10 before it returns. The
                    // outer pass then stops, so the last listener does not receive an outdated 5
                    // after the 10.
                    v.Value = 10;
                }
            },
            false);
        v.AddListener(x => seen["last"].Add(x), false);

        v.Value = 5;

        Assert.Equal(new[] { 5, 10 }, seen["first"]);
        Assert.Equal(new[] { 5, 10 }, seen["writer"]);
        Assert.Equal(new[] { 10 }, seen["last"]);
        Assert.Equal(10, v.Value);
        Assert.Equal(5, v.PreviousValue);
    }

    [Fact]
    public void A_disposable_entry_removes_its_listener_once()
    {
        var v = new EventVariable<int>();
        var subs = new List<IDisposable>();
        Action<int> l = x => _calls.Add("l" + x);
        v.AddListener(subs, l, false);
        v.AddListener(l, false);

        subs[0].Dispose();
        // The same delegate is registered twice, so if the second Dispose removed again it would
        // take the other registration and leave no call at all.
        subs[0].Dispose();
        v.Value = 1;
        Assert.Equal(new[] { "l1" }, _calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_notification_but_the_value_is_stored()
    {
        var v = new EventVariable<int>();
        v.AddListener(_ => throw new InvalidOperationException("listener broke"), false);
        v.AddListener(x => _calls.Add("l" + x), false);

        // The value is stored before the listeners run, and the exception travels to the writer,
        // leaving later listeners uncalled. Code that writes Value must expect exceptions from its
        // listeners.
        var e = Assert.Throws<InvalidOperationException>(() => v.Value = 3);
        Assert.Equal("listener broke", e.Message);
        Assert.Equal(3, v.Value);
        Assert.Empty(_calls);
    }

    [Fact]
    public void After_Dispose_writes_are_stored_and_call_nobody()
    {
        var v = new EventVariable<int>();
        v.AddListener(x => _calls.Add("l" + x), false);
        v.Dispose();
        v.Value = 4;
        Assert.Empty(_calls);
        Assert.Equal((4, 0), (v.Value, v.PreviousValue));
    }
}

public sealed class ObservableDictionaryTests
{
    private readonly ObservableDictionary<int, long> _map = new();
    private readonly List<(int Key, long Value)> _reports = new();

    /// <summary>
    /// Subscribed in the constructor, so setup writes are recorded too; tests that check a later
    /// step clear _reports first.
    /// </summary>
    public ObservableDictionaryTests() => _map.Subscribe((k, v) => _reports.Add((k, v)));

    [Fact]
    public void Every_indexer_write_reports_and_a_missing_key_is_added_at_the_end()
    {
        _map.Add(2, 20);
        // Writing an equal value is still reported, unlike in EventVariable. The failed Add
        // further down reports nothing and leaves 10 in place.
        _map[2] = 20;
        _map[1] = 10;
        var e = Assert.Throws<ArgumentException>(() => _map.Add(1, 11));

        Assert.StartsWith("The dictionary already contains the key", e.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { (2, 20L), (2, 20L), (1, 10L) }, _reports);
        Assert.Equal(new[] { 2, 1 }, _map.Keys);
        Assert.Equal(10, _map[1]);
    }

    /// <summary>
    /// A removal arrives as the key with the default of the value type: 0, false or null. The
    /// reported value alone therefore does not tell a removal from a write of that same value.
    /// </summary>
    [Fact]
    public void Remove_reports_the_default_value_and_a_missing_key_reports_nothing()
    {
        _map[1] = 5;
        _reports.Clear();
        Assert.False(_map.Remove(3));
        Assert.True(_map.Remove(1));
        Assert.Equal(new[] { (1, 0L) }, _reports);

        var flags = new ObservableDictionary<int, bool> { [1] = true };
        var refs = new ObservableDictionary<int, string?> { [1] = "x" };
        var flagReports = new List<bool>();
        var refReports = new List<string?>();
        flags.Subscribe((_, v) => flagReports.Add(v));
        refs.Subscribe((_, v) => refReports.Add(v));
        flags.Remove(1);
        refs.Remove(1);
        Assert.Equal(new[] { false }, flagReports);
        Assert.Equal(new string?[] { null }, refReports);
    }

    [Fact]
    public void ForceUpdate_reports_a_present_key_only()
    {
        _map[1] = 7;
        _reports.Clear();
        Assert.False(_map.ForceUpdate(2));
        Assert.True(_map.ForceUpdate(1));
        Assert.Equal(new[] { (1, 7L) }, _reports);
    }

    [Fact]
    public void Subscribe_with_execute_replays_every_entry_in_order()
    {
        _map[3] = 30;
        _map[1] = 10;
        var replay = new List<int>();
        // The replay follows insertion order, 3 before 1, not key order. An empty dictionary
        // replays nothing, so no -1 appears, and the last Subscribe, without the flag, adds no 103
        // or 101.
        _map.Subscribe((k, _) => replay.Add(k), true);
        new ObservableDictionary<int, long>().Subscribe((k, _) => replay.Add(-1), true);
        _map.Subscribe((k, _) => replay.Add(100 + k));

        Assert.Equal(new[] { 3, 1 }, replay);
    }

    [Fact]
    public void Lookups_of_missing_keys()
    {
        Assert.False(_map.TryGetValue(9, out long value));
        Assert.Equal(0, value);
        // The indexer throws ArgumentException, not the KeyNotFoundException of Dictionary, so
        // callers have to catch that type or use TryGetValue.
        var e = Assert.Throws<ArgumentException>(() => _map[9]);
        Assert.StartsWith("Key not found", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_and_enumeration_are_copies_that_changes_do_not_disturb()
    {
        _map[1] = 1;
        _map[2] = 2;
        var keys = _map.Keys;
        // The loop visits the entries present at its start, 1 and 2. If it also saw 11 and 12,
        // added inside it, they would go on to 21 and 22.
        foreach (var pair in _map)
        {
            _map[pair.Key + 10] = pair.Value;
            _map.Remove(pair.Key);
        }

        Assert.Equal(new[] { 1, 2 }, keys);
        Assert.Equal(new[] { 11, 12 }, _map.Keys);

        _map.Subscribe((k, _) =>
        {
            // Keeps the listener from answering its own writes: 11 and 12 add 111 and 112, which
            // fail this test, so the count ends at 4.
            if (k < 100)
            {
                _map[k + 100] = 0;
            }
        }, true);
        Assert.Equal(4, _map.Count);
    }

    [Fact]
    public void Removing_a_pair_and_Clear_report_nothing()
    {
        _map[1] = 5;
        _reports.Clear();
        // Key and value must both match for a pair to be removed, so (1, 6) leaves the entry in
        // place.
        Assert.False(_map.Remove(new KeyValuePair<int, long>(1, 6)));
        Assert.Contains(new KeyValuePair<int, long>(1, 5), (ICollection<KeyValuePair<int, long>>)_map);
        Assert.True(_map.Remove(new KeyValuePair<int, long>(1, 5)));
        _map[2] = 2;
        _reports.Clear();
        // Clear is silent, so a listener that mirrors the entries does not learn that they are
        // gone.
        _map.Clear();

        Assert.Empty(_reports);
        Assert.Empty(_map);
    }

    [Fact]
    public void Lists_can_be_made_from_the_dictionary()
    {
        _map[1] = 10;
        _map[2] = 20;
        var expected = new[] { new KeyValuePair<int, long>(1, 10), new KeyValuePair<int, long>(2, 20) };
        // List building takes its elements from an ICollection through Count and CopyTo instead of
        // the enumerator, so these copies check that path and its order.
        Assert.Equal(expected, _map.ToList());
        Assert.Equal(expected, new List<KeyValuePair<int, long>>(_map));
        Assert.Equal(expected, _map.ToArray());
    }

    [Fact]
    public void UnSubscribe_removes_a_listener()
    {
        var extra = new List<int>();
        Action<int, long> l = (k, _) => extra.Add(k);
        _map.Subscribe(l);
        _map.UnSubscribe(l);
        // A second removal of the same listener is ignored.
        _map.UnSubscribe(l);
        _map[1] = 1;
        Assert.Empty(extra);
    }
}
