using Zelmar.Desktop.Text;

namespace Zelmar.Desktop.Tests.Text;

/// <summary>One shaper over the shipped fonts for a test class (shapers are not shared between threads).</summary>
public sealed class ShaperFixture : IDisposable
{
    public ShaperFixture()
    {
        Fonts = FontSet.Load(new AssetLocator(Path.Combine(RepositoryPaths.Root, "assets")));
        Shaper = new TextShaper(Fonts);
    }

    public FontSet Fonts { get; }
    public TextShaper Shaper { get; }

    public void Dispose()
    {
        Shaper.Dispose();
        Fonts.Dispose();
    }
}
