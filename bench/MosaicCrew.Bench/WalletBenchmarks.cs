using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Bench;

/// <summary>
/// One change of money with ten listeners, against a file-backed preferences store: the call itself only
/// touches memory; the file is written by the coalesced flush at the end of a frame.
/// </summary>
[MemoryDiagnoser]
public class WalletBenchmarks
{
    const int Subscribers = 10;
    Runtime runtime = null!;
    PlayerWallet wallet = null!;
    PreferencesStore store = null!;
    string folder = "";
    readonly Action<float>[] listeners = new Action<float>[Subscribers];
    float seen;
    float sign = 1f;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        folder = Path.Combine(Path.GetTempPath(), "mosaic-crew-bench-" + Guid.NewGuid().ToString("N"));
        store = PreferencesStore.Open(Path.Combine(folder, PreferencesStore.FileName));
        Preferences.Attach(runtime, store);
        SceneObject.Create("Global").AddComponent<GameManager>();
        wallet = SceneObject.Create("Wallet").AddComponent<PlayerWallet>();
        for (int i = 0; i < Subscribers; i++)
        {
            listeners[i] = money => seen += money;
            PlayerWallet.OnMoneyModify.Add(listeners[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in listeners) PlayerWallet.OnMoneyModify.Remove(l);
        store.Save();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public float ModifyMoney()
    {
        sign = -sign;   // earn and spend in turn, so the balance stays put
        wallet.ModifyMoney(sign * 1.25f);
        return seen;
    }
}
