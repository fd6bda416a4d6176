/*
 * Checks the store's contract for single values: what is set reads back exactly, both at once and
 * after reopening, and absent keys, changed types, deletes, null arguments and use after disposal
 * behave as fixed here. Tests about lasting values close the first store before opening a second
 * on the same folder, so the second can only know what was written to disk. Tests taking onDisk
 * run the same checks against the store in memory.
 */
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

public sealed class StoredSettingsValueTests : IDisposable
{
    private static readonly string[] ValueKinds = ["int", "float", "text"];
    /// <summary>
    /// xUnit builds a new instance for each test case, so every data row starts with an empty
    /// folder.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public static TheoryData<int> Ints => new() { 0, 1, -1, int.MinValue, int.MaxValue };

    /// <summary>
    /// Values that a detour through text or a plain comparison could change or hide: negative zero,
    /// the smallest and largest magnitudes, the infinities and two NaNs.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1.5f, -3.25e-7f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
        BitConverter.Int32BitsToSingle(0x7FC0_1234), // a NaN with a payload
    };

    /// <summary>
    /// Covers empty text, which must not read as absent, characters outside ASCII, control
    /// characters, SQL quoting and a long value.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "", "default", "baseweapon", "Ünïcödé ✓ 🗡️", "line\nbreak\ttab", "'; DROP TABLE settings; --", new string('x', 100_000),
    };

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Ints))]
    public void SetInt_ReadsBackTheSameValue_BeforeAndAfterReopen(int value)
    {
        using (var settings = new StoredSettings(_dir.Path))
        {
            settings.SetInt("level_count", value);
            // 42 is not among the tested values, so getting the default back cannot pass for a
            // stored value.
            Assert.Equal(value, settings.GetInt("level_count", 42));
        }

        using var reopened = new StoredSettings(_dir.Path);
        Assert.Equal(value, reopened.GetInt("level_count", 42));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void SetFloat_ReadsBackTheSameBits_BeforeAndAfterReopen(float value)
    {
        // Compared as bits because -0f equals 0f as a number, and a NaN's payload shows only in
        // its bits.
        var bits = BitConverter.SingleToInt32Bits(value);
        using (var settings = new StoredSettings(_dir.Path))
        {
            settings.SetFloat("volume", value);
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(settings.GetFloat("volume", 7f)));
        }

        using var reopened = new StoredSettings(_dir.Path);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("volume", 7f)));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void SetString_ReadsBackTheSameText_BeforeAndAfterReopen(string value)
    {
        using (var settings = new StoredSettings(_dir.Path))
        {
            settings.SetString("current_player_skin", value);
            Assert.Equal(value, settings.GetString("current_player_skin", "fallback"));
        }

        using var reopened = new StoredSettings(_dir.Path);
        Assert.Equal(value, reopened.GetString("current_player_skin", "fallback"));
        // The overload without a default must find the stored text as well, not just give empty
        // text.
        Assert.Equal(value, reopened.GetString("current_player_skin"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AbsentKey_GivesTheCallersDefault_AndEmptyTextWithoutOne(bool onDisk)
    {
        using var settings = Open(onDisk);

        Assert.Equal(1, settings.GetInt("level_count", 1));
        Assert.Equal(0.5f, settings.GetFloat("volume", 0.5f));
        Assert.Equal("default", settings.GetString("current_weapon_skin", "default"));
        Assert.Equal("", settings.GetString("lastAddedAbGroupName"));
        Assert.False(settings.HasKey("level_count"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_AreCaseSensitive(bool onDisk)
    {
        using var settings = Open(onDisk);
        // Only this spelling is stored; the two lookups below differ from it in case alone.
        settings.SetInt("Level_Count", 5);

        Assert.Equal(1, settings.GetInt("level_count", 1));
        Assert.False(settings.HasKey("LEVEL_COUNT"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void SettingAnotherType_ReplacesTheValue_AndTheOldTypeReadsAsDefault(string finalType)
    {
        using (var settings = new StoredSettings(_dir.Path))
        {
            // Walk through the other two types first so the last set replaces a value of each kind.
            foreach (var type in ValueKinds.Where(t => t != finalType).Append(finalType))
            {
                SetAs(settings, type);
            }

            // Checked once on the live store and again after reopening, so a value left over from
            // an earlier type would show in either place.
            AssertHoldsOnly(settings, finalType);
        }

        using var reopened = new StoredSettings(_dir.Path);
        AssertHoldsOnly(reopened, finalType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeleteKey_RemovesTheValue_AndDeletingAnAbsentKeyDoesNothing(bool onDisk)
    {
        using (var settings = Open(onDisk))
        {
            settings.SetString("lastAddedAbGroupName", "group_b");
            settings.SetInt("attributionEventFlagLevel10", 1);
            Assert.True(settings.HasKey("lastAddedAbGroupName"));

            // Three cases in a row: a key that is present, the same key once it is gone, and one
            // that was never set.
            settings.DeleteKey("lastAddedAbGroupName");
            settings.DeleteKey("lastAddedAbGroupName");
            settings.DeleteKey("never_set");

            Assert.False(settings.HasKey("lastAddedAbGroupName"));
            Assert.Equal("", settings.GetString("lastAddedAbGroupName"));
            // The other key must survive the deletes.
            Assert.Equal(1, settings.GetInt("attributionEventFlagLevel10", 0));
        }

        // A store in memory leaves nothing to reopen.
        if (onDisk)
        {
            using var reopened = new StoredSettings(_dir.Path);
            Assert.False(reopened.HasKey("lastAddedAbGroupName"));
            Assert.Equal(1, reopened.GetInt("attributionEventFlagLevel10", 0));
        }
    }

    [Fact]
    public void ManyKeys_AllSurviveReopen()
    {
        using (var settings = new StoredSettings(_dir.Path))
        {
            for (var i = 0; i < 500; i++)
            {
                settings.SetInt($"key{i}", i * 3);
            }

            // Replaces 21, the value the loop gave this key, so the reopened store must hold the
            // later of two writes.
            settings.SetInt("key7", -7);
        }

        using var reopened = new StoredSettings(_dir.Path);
        Assert.True(reopened.IsPersistent);
        for (var i = 0; i < 500; i++)
        {
            // The default lies outside the stored values, which are -7 and 0 to 1497, so a lost
            // key fails the comparison.
            Assert.Equal(i == 7 ? -7 : i * 3, reopened.GetInt($"key{i}", int.MinValue));
        }
    }

    [Fact]
    public void NullKeyOrText_IsRejectedWithTheParameterName()
    {
        using var settings = StoredSettings.CreateInMemory();

        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => settings.GetInt(null!, 0)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => settings.SetFloat(null!, 0f)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => settings.DeleteKey(null!)).ParamName);
        // The key is valid here, so the exception has to come from the null text.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => settings.SetString("k", null!)).ParamName);
    }

    [Fact]
    public void AfterDispose_EveryCallThrows()
    {
        var settings = new StoredSettings(_dir.Path);
        settings.Dispose();
        // A second dispose must be harmless; an exception here would fail the test.
        settings.Dispose();

        Assert.Throws<ObjectDisposedException>(() => settings.GetInt("a", 0));
        Assert.Throws<ObjectDisposedException>(() => settings.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => settings.HasKey("a"));
    }

    private StoredSettings Open(bool onDisk) => onDisk ? new StoredSettings(_dir.Path) : StoredSettings.CreateInMemory();

    /// <summary>
    /// Writes the same key "k" with a different value for each type. 12 and 12.5 differ so that a
    /// float read back as an int, or the reverse, could not go unnoticed.
    /// </summary>
    private static void SetAs(StoredSettings settings, string type)
    {
        switch (type)
        {
            case "int": settings.SetInt("k", 12); break;
            case "float": settings.SetFloat("k", 12.5f); break;
            default: settings.SetString("k", "twelve"); break;
        }
    }

    /// <summary>
    /// Reads the key as all three types; only the given one may return its value, the others must
    /// return the default passed in. After a float set, GetInt has to give -1, not 12 cut down from
    /// 12.5.
    /// </summary>
    private static void AssertHoldsOnly(StoredSettings settings, string type)
    {
        Assert.True(settings.HasKey("k"));
        Assert.Equal(type == "int" ? 12 : -1, settings.GetInt("k", -1));
        Assert.Equal(type == "float" ? 12.5f : -1f, settings.GetFloat("k", -1f));
        Assert.Equal(type == "text" ? "twelve" : "none", settings.GetString("k", "none"));
    }
}
