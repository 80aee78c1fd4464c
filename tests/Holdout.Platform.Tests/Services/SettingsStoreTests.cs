namespace Holdout.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("holdout-settings-");
    private readonly Log log = new(toConsole: false);

    private string FilePath => Path.Combine(dir.FullName, SettingsStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        dir.Delete(recursive: true);
    }

    private SettingsStore Open() => new(FilePath, log);

    private SettingsStore Saved(params (string Key, int Value)[] values)
    {
        var store = Open();
        foreach (var (k, v) in values)
        {
            store.SetInt(k, v);
        }
        Assert.True(store.Flush());
        return store;
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_case_sensitive_keys_and_zero_for_absent_ones()
    {
        Saved(("Level", 4), ("level", -7), ("Weapon", int.MaxValue), ("Coins", int.MinValue));
        var again = Open();
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Equal(-7, again.GetInt("level"));
        Assert.Equal(int.MaxValue, again.GetInt("Weapon"));
        Assert.Equal(int.MinValue, again.GetInt("Coins"));
        Assert.Equal(0, again.GetInt("Never written"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Writes_are_coalesced_until_the_flush()
    {
        var store = Open();
        store.SetInt("CurrentDollars", 500);
        store.SetInt("CurrentDollars", 450);
        Assert.False(File.Exists(FilePath));
        Assert.True(store.HasPendingWrites);
        store.Flush();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(450, Open().GetInt("CurrentDollars"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_keeps_the_previous_save()
    {
        var store = Saved(("Level", 3));
        store.SetInt("Level", 4);
        store.AfterTempWritten = () => throw new IOException("simulated power cut");
        Assert.False(store.Flush());

        Assert.True(File.Exists(store.TempPath));
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.False(File.Exists(reopened.TempPath));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "{\n  \"Level\": 5,\n  \"Wea" },
        { "garbage", "\u0001\u0002 not json at all" },
        { "a non-integer value", "{ \"Level\": \"five\" }" },
        { "a fractional value", "{ \"Level\": 5.5 }" },
        { "an out-of-range value", "{ \"Level\": 99999999999 }" },
        { "not an object", "[1, 2, 3]" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_kept_aside_reported_once_and_the_last_good_copy_is_used(string what, string contents)
    {
        var store = Saved(("Level", 2));
        store.SetInt("Level", 6);
        store.Flush();
        File.WriteAllText(FilePath, contents);

        var reopened = Open();

        Assert.Equal(2, reopened.GetInt("Level"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains("last good copy", error, StringComparison.Ordinal);
        Assert.NotNull(reopened.QuarantinedPath);
        Assert.Equal(contents, File.ReadAllText(reopened.QuarantinedPath!));
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_damaged_file_with_no_good_copy_starts_empty_and_the_next_save_does_not_overwrite_the_evidence()
    {
        File.WriteAllText(FilePath, "{ broken");
        var store = Open();
        Assert.Empty(store.Values);
        Assert.Contains("starts empty", Assert.Single(log.Errors), StringComparison.Ordinal);

        store.SetInt("Level", 1);
        store.Flush();
        Assert.Equal("{ broken", File.ReadAllText(store.QuarantinedPath!));
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void A_store_without_a_file_keeps_values_in_memory()
    {
        var store = new SettingsStore(log);
        store.SetInt("Policy", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, store.GetInt("Policy"));
        Assert.Null(store.FilePath);
    }
}
