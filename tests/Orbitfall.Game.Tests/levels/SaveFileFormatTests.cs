using System.Text;
using System.Text.Json;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class SaveFileFormatTests
{
    private const string SampleJson =
        "{\"uiLevelIndex\":3,\"currentLevelIndex\":2," +
        "\"playerData\":{\"damage\":12,\"fireRate\":1.25,\"boostedSpeed\":0.1}," +
        "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":false}," +
        "\"uiData\":{\"unlockedLevel\":4}," +
        "\"childRockets\":[1,2,3]}";

    [Fact]
    public void File_IsBase64OfCompactJsonInFieldOrder_ByteForByte()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample());

        SaveManager.SaveLocal();

        byte[] expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(SampleJson)));
        Assert.Equal(expected, File.ReadAllBytes(sandbox.SavePath));
    }

    [Fact]
    public void PlainReader_DecodesTheFile_KeysInFieldOrder()
    {
        using var sandbox = new SaveStoreSandbox();
        SaveManager.Init(SaveStoreSandbox.Sample());
        SaveManager.SaveLocal();

        byte[] json = Convert.FromBase64String(File.ReadAllText(sandbox.SavePath, Encoding.ASCII));
        using var doc = JsonDocument.Parse(json);

        var root = doc.RootElement;
        Assert.Equal(
            new[] { "uiLevelIndex", "currentLevelIndex", "playerData", "menuData", "uiData", "childRockets" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "damage", "fireRate", "boostedSpeed" }, root.GetProperty("playerData").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "soundEnabled", "hapticEnabled" }, root.GetProperty("menuData").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.1f, root.GetProperty("playerData").GetProperty("boostedSpeed").GetSingle());
        Assert.Equal(new[] { 1, 2, 3 }, root.GetProperty("childRockets").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void SavingTwiceUnchanged_GivesIdenticalBytes_WithoutBomOrLineBreak_EvenForALongFleet()
    {
        using var sandbox = new SaveStoreSandbox();
        SavedData record = SaveStoreSandbox.Sample();
        record.childRockets = Enumerable.Range(0, 2000).ToList();
        SaveManager.Init(record);

        SaveManager.SaveLocal();
        byte[] first = File.ReadAllBytes(sandbox.SavePath);
        SaveManager.SaveLocal();
        byte[] second = File.ReadAllBytes(sandbox.SavePath);

        Assert.Equal(first, second);
        Assert.DoesNotContain((byte)'\n', first);
        Assert.DoesNotContain((byte)'\r', first);
        Assert.NotEqual(0xEF, first[0]);
        Assert.All(first, b => Assert.True(b < 0x80, "non-ASCII byte in the file"));
    }

    [Fact]
    public void EmptyFleet_IsWrittenAsEmptyArray_AndReadsBackAsAnEmptyList()
    {
        using var sandbox = new SaveStoreSandbox();
        SavedData record = SaveStoreSandbox.Sample();
        record.childRockets = new List<int>();
        SaveManager.Init(record);
        SaveManager.SaveLocal();

        string json = Base64Encryptor.FromEncrypted(File.ReadAllText(sandbox.SavePath));
        Assert.EndsWith(",\"childRockets\":[]}", json);

        SaveManager.Init(SaveStoreSandbox.Sample());
        Assert.NotNull(SaveManager.SavedData.childRockets);
        Assert.Empty(SaveManager.SavedData.childRockets);
    }

    // Any reader that parses the decimal text as a 32-bit float gets the value that was written.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(2f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(16777216f)]
    [InlineData(123456.789f)]
    [InlineData(-0f)]
    public void Floats_AreWrittenAsTextThatReadsBackToTheSame32BitValue(float value)
    {
        SavedData record = SaveStoreSandbox.Sample();
        record.playerData.fireRate = value;
        record.playerData.boostedSpeed = -value;

        using var doc = JsonDocument.Parse(Base64Encryptor.Decrypt(Saver.ToFileText(record)));
        JsonElement player = doc.RootElement.GetProperty("playerData");

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(player.GetProperty("fireRate").GetSingle()));
        Assert.Equal(BitConverter.SingleToInt32Bits(-value), BitConverter.SingleToInt32Bits(player.GetProperty("boostedSpeed").GetSingle()));
    }

    // Values a ship can have come back from the store bit for bit.
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(1f / 3f, 2f / 3f)]
    [InlineData(float.Epsilon, 1.17549435E-38f)]
    [InlineData(PlayerData.MaxFireRate, PlayerData.MaxBoostedSpeed)]
    [InlineData(999.999f, 123.456789f)]
    public void StoredFloats_ReadBackToTheSame32BitValue(float fireRate, float boostedSpeed)
    {
        using var sandbox = new SaveStoreSandbox();
        SavedData record = SaveStoreSandbox.Sample();
        record.playerData.fireRate = fireRate;
        record.playerData.boostedSpeed = boostedSpeed;
        SaveManager.Init(record);
        SaveManager.SaveLocal();

        SaveManager.Init(SaveStoreSandbox.Sample());
        PlayerData back = SaveManager.SavedData.playerData;

        Assert.Equal(BitConverter.SingleToInt32Bits(fireRate), BitConverter.SingleToInt32Bits(back.fireRate));
        Assert.Equal(BitConverter.SingleToInt32Bits(boostedSpeed), BitConverter.SingleToInt32Bits(back.boostedSpeed));
        Assert.Empty(sandbox.Log.Entries);
    }

    // JSON numbers cannot say NaN or infinity; a broken stat must not make every save fail, and it
    // must not come back either: it reads as the new player's value, named in the log.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloats_StillSave_AndReadBackAsTheNewPlayersValue(float value)
    {
        using var sandbox = new SaveStoreSandbox();
        SavedData record = SaveStoreSandbox.Sample();
        record.playerData.fireRate = value;
        SaveManager.Init(record);
        SaveManager.SaveLocal();

        SavedData newPlayer = SaveStoreSandbox.Sample();
        newPlayer.playerData.fireRate = 3f;
        SaveManager.Init(newPlayer);

        var entry = Assert.Single(sandbox.Log.Entries);
        Assert.Contains("playerData.fireRate", entry.Message);
        Assert.Equal(3f, SaveManager.SavedData.playerData.fireRate);
        Assert.Equal(12, SaveManager.SavedData.playerData.damage);
    }

    [Fact]
    public void Reader_MatchesKeysByName_AcceptsAnyNumberForAFloat_AndGivesMissingKeysTheDefaults()
    {
        using var sandbox = new SaveStoreSandbox();
        const string json =
            "{ \"playerData\": { \"boostedSpeed\": 2, \"fireRate\": 1.5e0 },\n" +
            "  \"currentLevelIndex\": 7 }";
        File.WriteAllText(sandbox.SavePath, Base64Encryptor.Encrypt(json));

        SaveManager.Init(SaveStoreSandbox.Sample());

        SavedData expected = SaveStoreSandbox.Sample();
        expected.currentLevelIndex = 7;
        expected.playerData.fireRate = 1.5f;
        expected.playerData.boostedSpeed = 2f;
        SaveStoreSandbox.AssertSameRecord(expected, SaveManager.SavedData);
        Assert.Equal(
            new[] { "playerData.damage", "uiLevelIndex", "menuData", "uiData", "childRockets" },
            sandbox.Log.Entries.Select(e => e.Message.Split(": ", 2)[1].Split(' ')[0]));
    }

    [Fact]
    public void Codec_IsUtf8AndStandardBase64()
    {
        // Chosen to hit "+", "/" and padding, where standard and URL-safe Base64 differ.
        Assert.Equal("YT8/Pg==", Base64Encryptor.Encrypt("a??>"));
        Assert.Equal("w6k=", Base64Encryptor.ToEncrypted("é"));
        Assert.Equal("a??>", Base64Encryptor.Decrypt("YT8/Pg=="));
        Assert.Equal("é", Base64Encryptor.FromEncrypted("w6k="));
    }
}
