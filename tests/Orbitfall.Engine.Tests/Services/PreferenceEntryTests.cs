using System.Text;
using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.Services;

/// <summary>A preference file with some entries bad: the good ones are kept, each bad one takes its
/// default with one log line, and only a file of which nothing reads is set aside.</summary>
public class PreferenceEntryTests
{
    private const string Good = "{\"ints\":{\"MuteKEY\":1,\"coin\":1250},\"floats\":{\"VolumeKEY\":0.5}}";

    // One entry of a good file spoiled; the spoiled one names its key in the log.
    [Theory]
    [InlineData("\"MuteKEY\":1", "\"MuteKEY\":\"yes\"", "MuteKEY", 0, 0.5f)]
    [InlineData("\"MuteKEY\":1", "\"MuteKEY\":1e10", "MuteKEY", 0, 0.5f)]
    [InlineData("\"MuteKEY\":1", "\"MuteKEY\":0.5", "MuteKEY", 0, 0.5f)]
    [InlineData("\"VolumeKEY\":0.5", "\"VolumeKEY\":\"NaN\"", "VolumeKEY", 1, 1f)]
    [InlineData("\"VolumeKEY\":0.5", "\"VolumeKEY\":1e39", "VolumeKEY", 1, 1f)]
    [InlineData("\"VolumeKEY\":0.5", "\"VolumeKEY\":[0.5]", "VolumeKEY", 1, 1f)]
    [InlineData("\"VolumeKEY\":0.5", "\"VolumeKEY\":\"\\ud800\"", "VolumeKEY", 1, 1f)]
    [InlineData("\"MuteKEY\":1", "\"Mute\\ud800KEY\":1", "not valid text", 0, 0.5f)]
    [InlineData("\"MuteKEY\":1", "\"MuteKEY\":1,\"MuteKEY\":0", "MuteKEY", 1, 0.5f)]
    public void OneBadEntry_TakesItsDefault_AndTheRestAreKept(string good, string bad, string named, int mute, float volume)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        Assert.Contains(good, Good);
        File.WriteAllText(path, Good.Replace(good, bad));
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(1250, store.GetInt("coin"));
        Assert.Equal(volume, store.GetFloat("VolumeKEY", 1f));
        Assert.Equal(mute, store.GetInt("MuteKEY"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(named, entry.Message);
        Assert.Contains(path, entry.Message);
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
    }

    // What editors and other writers put in a file that is still meant as these entries: a bare
    // NaN or Infinity costs that entry alone, a whole number written as a float is that number,
    // and an unknown value of any depth is skipped. Each entry dropped is one line naming it.
    [Theory]
    [InlineData("\"floats\":{\"MusicVolume\":NaN}", "MusicVolume")]
    [InlineData("\"floats\":{\"MusicVolume\":Infinity}", "MusicVolume")]
    [InlineData("\"floats\":{\"MusicVolume\":-Infinity,\"Infinity\":0.25}", "MusicVolume")]
    [InlineData("\"floats\":{},\"extra\":{\"HeldPowerUpOffers\":NaN}", null)]
    [InlineData("\"floats\":{},\"other\":DEEP", null)]
    [InlineData("\"floats\":{\"MusicVolume\":0.5}", null)]
    public void AFileWithNonJsonLiteralsOrDeepUnknownValues_KeepsEveryGoodEntry(string tail, string? dropped)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        string deep = new string('[', 64) + new string(']', 64);
        File.WriteAllText(path, "{\"ints\":{\"coin\":12345,\"BindTap\":65,\"GameSpeed\":80}," + tail.Replace("DEEP", deep) + "}");
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(12345, store.GetInt("coin"));
        Assert.Equal(65, store.GetInt("BindTap"));
        Assert.Equal(80, store.GetInt("GameSpeed"));
        if (tail.Contains("\"Infinity\"", StringComparison.Ordinal))
            Assert.Equal(0.25f, store.GetFloat("Infinity")); // inside quotes it is a key like any other
        if (dropped is null)
        {
            Assert.Empty(log.Entries);
        }
        else
        {
            Assert.Contains(dropped, Assert.Single(log.Entries).Message);
            Assert.Equal(1f, store.GetFloat(dropped, 1f));
        }
        Assert.Equal(new[] { "prefs.json" }, temp.Names());
    }

    [Theory]
    [InlineData("utf-8 with mark")]
    [InlineData("utf-16le with mark")]
    [InlineData("utf-16be with mark")]
    [InlineData("utf-16le")]
    [InlineData("utf-16be")]
    public void AFileSavedWithAByteOrderMarkOrAsUtf16_ReadsWhole(string encoding)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        Encoding text = encoding.StartsWith("utf-8", StringComparison.Ordinal) ? new UTF8Encoding(true)
            : encoding.StartsWith("utf-16le", StringComparison.Ordinal) ? new UnicodeEncoding(false, true)
            : new UnicodeEncoding(true, true);
        byte[] body = text.GetBytes(Good);
        File.WriteAllBytes(path, encoding.EndsWith("with mark", StringComparison.Ordinal) ? [.. text.GetPreamble(), .. body] : body);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(1250, store.GetInt("coin"));
        Assert.Equal(0.5f, store.GetFloat("VolumeKEY"));
        Assert.Empty(log.Entries);
    }

    // An int written as a float, or kept under the other section, is still the player's number.
    [Theory]
    [InlineData("{\"ints\":{\"coin\":12345.0}}")]
    [InlineData("{\"ints\":{\"coin\":1.2345e4}}")]
    [InlineData("{\"floats\":{\"coin\":12345}}")]
    [InlineData("{\"floats\":{\"coin\":12345.0}}")]
    public void AWholeNumberWrittenAsAFloat_IsTheInt(string content)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(12345, store.GetInt("coin"));
        Assert.Empty(log.Entries);
        store.SetInt("coin", store.GetInt("coin") + 1);
        store.Flush();
        Assert.Equal(12346, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }

    [Fact]
    public void AnIntUnderTheFloats_IsReadAsAFloat_AndAFractionIsNoInt()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, "{\"ints\":{\"MusicVolume\":1},\"floats\":{\"coin\":2.5}}");

        var store = new PreferenceStore(path, new MemoryLog());

        Assert.Equal(1f, store.GetFloat("MusicVolume", 0.3f));
        Assert.Equal(-1, store.GetInt("coin", -1));
    }

    // A lone surrogate where a key or a section name should be: the file cannot give anything,
    // so it is set aside (kept) and the game starts, rather than failing at every start.
    [Theory]
    [InlineData("{\"\\ud800\":{\"coin\":5},\"ints\":{\"\\udc00\":1}}")]
    [InlineData("{\"floats\":{\"VolumeKEY\":\"\\ud800\"}}")]
    [InlineData("{\"ints\":{\"coin\\ud800\":5}}")]
    public void AFileWhereNothingReads_BecauseOfALoneSurrogate_IsSetAside(string content)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);
        store.SetInt("coin", 3);
        store.Flush();

        Assert.Single(log.Entries);
        Assert.Contains(temp.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(3, new PreferenceStore(path, new MemoryLog()).GetInt("coin"));
    }

    [Fact]
    public void ManyBadEntries_AreReportedInAFewLines()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var json = new StringBuilder("{\"ints\":{\"coin\":7");
        for (int i = 0; i < 500; i++)
            json.Append(",\"k").Append(i).Append("\":\"x\"");
        File.WriteAllText(path, json.Append("}}").ToString());
        var log = new MemoryLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(7, store.GetInt("coin"));
        Assert.Equal(PreferenceStore.MaxReportedEntries + 1, log.Entries.Count);
        Assert.Contains("490 more", log.Entries[^1].Message);
    }

    // Nothing that reads back may be NaN or infinite: such a value is not written at all.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloat_IsLeftOutOfTheFile_AndReadsAsItsDefault(float value)
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path, new MemoryLog());
        store.SetFloat("v", value);
        store.SetFloat("w", 0.25f);
        store.Flush();

        var log = new MemoryLog();
        var back = new PreferenceStore(path, log);

        Assert.Equal(42f, back.GetFloat("v", 42f));
        Assert.Equal(0.25f, back.GetFloat("w"));
        Assert.Empty(log.Entries);
    }
}
