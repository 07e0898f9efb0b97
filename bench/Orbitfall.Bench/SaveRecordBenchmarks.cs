using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Bench;

/// <summary>
/// Reading and writing the save record, by the store's hand-written reader and writer, against the
/// reflection-based serializer the store used before (kept here only as the baseline). The cold
/// start job runs each in a fresh process once, which is what a start of the game pays: with
/// reflection most of that is building the serializer's metadata.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, id: "first-call")]
[SimpleJob(id: "steady")]
public class SaveRecordBenchmarks
{
    private static readonly JsonSerializerOptions ReflectionOptions = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly SavedData _record =
        new(new PlayerData(20, 4.5f, 30f), 14, 9, new MenuData(true, false), new UIData(3), new List<int> { 3, 2, 2, 1 });

    private string _file = "";
    private readonly SavedData _newPlayer = GameCore.Tuning.GameDefaults.NewPlayerSave();

    [GlobalSetup]
    public void Setup()
    {
        _file = Saver.ToFileText(_record);
    }

    [Benchmark(Baseline = true)]
    public SavedData ReadByReflection() =>
        JsonSerializer.Deserialize<SavedData>(Base64Encryptor.Decrypt(_file), ReflectionOptions);

    [Benchmark]
    public SavedData ReadByHand() => Saver.FromFileText(_file, _newPlayer, new SaveReadReport());

    [Benchmark]
    public string WriteByReflection() => Base64Encryptor.Encrypt(JsonSerializer.Serialize(_record, ReflectionOptions));

    [Benchmark]
    public string WriteByHand() => Saver.ToFileText(_record);
}
