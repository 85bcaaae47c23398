using Zelmar.Engine;

namespace Zelmar.Shell.Start;

/// <summary>
/// The splash screen: the loading bar fills, stays full a moment, and then the continue button takes the
/// place of the loading button. The layout sets the starting progress and the speed.
/// </summary>
public sealed class SplashPage : Behaviour
{
    /// <summary>The progress at which the continue button appears; the bar is full from 100 on.</summary>
    public const float ContinueAt = 150f;

    /// <summary>The loading bar; its fill is <see cref="Loading1"/> / 100.</summary>
    public Node MUS = null!;

    /// <summary>The button shown while loading, and the continue button that replaces it.</summary>
    public Node SplashBtn = null!, HomeBtn = null!;

    /// <summary>Progress, and progress added per second.</summary>
    public float Loading1, Loading2;

    protected internal override void Tick(float deltaTime)
    {
        if (Loading1 < ContinueAt)
        {
            Loading1 += Loading2 * deltaTime;
        }
        else
        {
            SplashBtn.SetActive(false);
            HomeBtn.SetActive(true);
        }
        MUS.Image!.FillAmount = Loading1 / 100f;
    }
}
