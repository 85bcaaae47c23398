using BenchmarkDotNet.Attributes;
using Zelmar.Engine;
using Zelmar.Shell.Dev;

namespace Zelmar.Bench;

/// <summary>One headless frame of the busy table: everything the game does in a frame except drawing.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        _game.Scenes.Load(DevScenes.BusyTable);
        _game.RunFrame(1f / 60f); // applies the load and starts the behaviours
    }

    [Benchmark]
    public void BusyTableFrame() => _game.RunFrame(1f / 60f);
}
