using BenchmarkDotNet.Attributes;
using Zelmar.Desktop;
using Zelmar.Desktop.Text;
using Zelmar.Shell.Dev;

namespace Zelmar.Bench;

/// <summary>What a text costs the first time it is drawn (a cache miss): bidi, shaping, drawing, unpremultiplying.</summary>
[MemoryDiagnoser]
public class TextShapingBench
{
    private FontSet _fonts = null!;
    private TextShaper _shaper = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fonts = FontSet.Load(AssetLocator.Find());
        _shaper = new TextShaper(_fonts);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shaper.Dispose();
        _fonts.Dispose();
    }

    [Benchmark]
    public TextBitmap ArabicShareLine() => _shaper.Render(DevScenes.ArabicShareLine, new TextStyle(48, WrapWidth: 1100));

    [Benchmark]
    public TextBitmap ShortLatinLabel() => _shaper.Render("Player 1", new TextStyle(18, WrapWidth: 110));
}
