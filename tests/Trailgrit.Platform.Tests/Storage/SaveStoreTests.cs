/*
 * Checks that a save store gives back what was put in it, both at once and after reopening, along
 * with its text dump and the choice of its path. Most tests write inside one using block and read
 * in another that opens the same temporary file, so the later block sees only what reached the
 * disk. CommitFrame separates frames where a test needs that; elsewhere disposing the store must
 * save what is pending. Set chooses the setter by the value's runtime type, and AssertHolds and
 * AssertAbsent read the key through the int, float and string getters alike.
 */
using System.Globalization;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save file or log
    /// lines.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = Log.InMemory();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The boxed type matters as much as the value: 0 and 0f are separate cases. The floats include
    /// negative zero and a NaN with its own bit pattern, which only a bit for bit round trip
    /// preserves.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, 1, -1, int.MinValue, int.MaxValue,
        0f, -0f, 0.1f, float.Epsilon, float.MinValue, float.MaxValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234),
        "", "gravel pit", "Ünïcødé ☃ 🚙", "tab\tand\nnew line", "nul\0inside", new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_exactly_in_its_type_and_as_the_default_in_the_others_before_and_after_reopening(object value)
    {
        // There is no CommitFrame here, so leaving the block must write the value.
        using (var store = Open())
        {
            Set(store, "key", value);
            AssertHolds(store, "key", value);
        }
        using (var store = Open())
            AssertHolds(store, "key", value);
        // Both opens share this log, so neither may have reported anything.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Besides type changes, two pairs look equal to float.Equals, 0f with -0f and one NaN with
    /// another. A store that skipped a write because the value seemed unchanged would keep the
    /// wrong bits.
    /// </summary>
    public static TheoryData<object, object> Overwrites => new()
    {
        { 5, "five" },
        { "five", 2.5f },
        { 2.5f, 7 },
        { 0f, -0f },
        { float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234) },
        { 3, 4 },
        { "", "text" },
    };

    [Theory]
    [MemberData(nameof(Overwrites))]
    public void The_last_write_of_a_key_in_a_later_frame_replaces_its_value_and_type(object first, object second)
    {
        using (var store = Open())
        {
            Set(store, "key", first);
            // Committing here makes the second write replace a stored entry instead of one still
            // pending in the same frame.
            store.CommitFrame();
            Set(store, "key", second);
            store.CommitFrame();
        }
        using (var store = Open())
        {
            AssertHolds(store, "key", second);
            // A change of type must not leave the old entry behind under the same key.
            Assert.Single(store.Entries());
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(7.5f)]
    [InlineData("seven")]
    public void A_deleted_key_reads_as_absent_and_stays_deleted(object value)
    {
        using (var store = Open())
        {
            Set(store, "key", value);
            store.CommitFrame();
        }
        using (var store = Open())
        {
            // The key was stored by an earlier session, so the delete has to reach the file and
            // not just the pending writes.
            store.DeleteKey("key");
            // Deleting an unknown key must do nothing, without throwing.
            store.DeleteKey("never written");
            AssertAbsent(store, "key");
        }
        using (var store = Open())
        {
            AssertAbsent(store, "key");
            Assert.Empty(store.Entries());
        }
    }

    [Fact]
    public void A_key_set_and_deleted_within_one_frame_never_reaches_the_file()
    {
        using (var store = Open())
        {
            store.SetInt("kept", 1);
            store.CommitFrame();
            // The file already holds 1 for this key. The delete must cancel the pending 2 and
            // remove the stored 1 as well, whereas "brief" has no stored value to remove.
            store.SetInt("kept", 2);
            store.DeleteKey("kept");
            store.SetString("brief", "here and gone");
            store.DeleteKey("brief");
        }
        using (var store = Open())
        {
            AssertAbsent(store, "kept");
            AssertAbsent(store, "brief");
        }
    }

    [Fact]
    public void Keys_differing_only_in_case_are_separate_and_list_in_ordinal_order()
    {
        using (var store = Open())
        {
            store.SetInt("speed", 1);
            store.SetInt("Speed", 2);
            store.SetInt("SPEED", 3);
            store.SetInt("_speed", 4);
        }
        using (var store = Open())
        {
            // Ordinal order compares character codes: capitals come before the underscore, and the
            // underscore before small letters. SPEED precedes Speed because P sorts before p.
            Assert.Equal(
                [("SPEED", 3), ("Speed", 2), ("_speed", 4), ("speed", 1)],
                store.Entries().Select(e => (e.Key, e.IntValue)));
            // A spelling that was never written must not match any of the four.
            AssertAbsent(store, "sPeed");
        }
    }

    [Fact]
    public void Dump_prints_key_type_and_value_per_line_by_key_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a dump that followed the current culture would print
        // 61,25. The old culture is put back in the finally block because the thread may go on to
        // run other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var store = Open();
            store.SetFloat("lap.best", 61.25f);
            store.SetInt("Coins", -1500);
            store.SetFloat("fog", 0.1f);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("void", float.NaN);
            store.SetString("name", "Mud\tand\\ruts\n");
            store.SetString("empty", "");
            store.SetInt("odd\tkey", 1);
            var output = new StringWriter { NewLine = "\n" };

            // Nothing has been committed yet, so the dump must include the current frame's writes.
            store.Dump(output);

            // Tabs, newlines and backslashes are escaped in keys and strings alike, which keeps
            // each entry to one line of three columns. An empty string leaves the third column
            // empty but keeps its tab.
            Assert.Equal(
                "Coins\tint\t-1500\n" +
                "empty\tstring\t\n" +
                "fog\tfloat\t0.1\n" +
                "lap.best\tfloat\t61.25\n" +
                "name\tstring\tMud\\tand\\\\ruts\\n\n" +
                "odd\\tkey\tint\t1\n" +
                "tiny\tfloat\t1E-45\n" +
                "void\tfloat\tNaN\n",
                output.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// An empty command line or variable counts as unset and falls through to the next choice. A
    /// relative XDG_DATA_HOME is passed over in favour of home, while a relative command line path
    /// is kept as given.
    /// </summary>
    [Theory]
    [InlineData("/cli/save.db", "/env/save.db", "/xdg", "/home/pat", "/cli/save.db")]
    [InlineData("relative/save.db", "/env/save.db", "/xdg", "/home/pat", "relative/save.db")]
    [InlineData(null, "/env/save.db", "/xdg", "/home/pat", "/env/save.db")]
    [InlineData("", "/env/save.db", "/xdg", "/home/pat", "/env/save.db")]
    [InlineData(null, "", "/xdg", "/home/pat", "/xdg/trailgrit/save.db")]
    [InlineData(null, null, "/xdg", "/home/pat", "/xdg/trailgrit/save.db")]
    [InlineData(null, null, "xdg/relative", "/home/pat", "/home/pat/.local/share/trailgrit/save.db")]
    [InlineData(null, null, "", "/home/pat", "/home/pat/.local/share/trailgrit/save.db")]
    [InlineData(null, null, null, "/home/pat", "/home/pat/.local/share/trailgrit/save.db")]
    public void ResolvePath_prefers_the_command_line_then_the_save_variable_then_xdg_then_home(
        string? commandLine, string? saveVariable, string? xdgDataHome, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["TRAILGRIT_SAVE"] = saveVariable,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = home,
        };

        // The variables come from a lookup function, so the cases never touch the real process
        // environment.
        var path = SaveStore.ResolvePath(commandLine, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, path);
    }

    private SaveStore Open() => SaveStore.Open(_folder.File("save.db"), _log);

    /// <summary>
    /// A value of another type is not written at all; AssertHolds would then fail on HasKey.
    /// </summary>
    private static void Set(SaveStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            case string s:
                store.SetString(key, s);
                break;
        }
    }

    private static void AssertHolds(SaveStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        // The cast gives null when the value is of another type, so the getter must return its
        // default: for "five", GetInt is 0 and GetFloat is 0f.
        Assert.Equal(value as int? ?? 0, store.GetInt(key));
        // Compared as bits because float equality cannot tell -0f from 0f, nor one NaN from
        // another.
        Assert.Equal(BitConverter.SingleToInt32Bits(value as float? ?? 0f), BitConverter.SingleToInt32Bits(store.GetFloat(key)));
        Assert.Equal(value as string ?? "", store.GetString(key));
    }

    private static void AssertAbsent(SaveStore store, string key)
    {
        Assert.False(store.HasKey(key));
        Assert.Equal(0, store.GetInt(key));
        // Zero bits means positive zero exactly; -0f would fail.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(store.GetFloat(key)));
        Assert.Equal("", store.GetString(key));
    }
}
