using Zelmar.Engine;

namespace Zelmar.Economy.Slot;

/// <summary>
/// One reel of the slot machine. While enabled it shows a picture drawn at random every frame; it
/// stops on the last one drawn. The reel whose stop time is exactly 3 seconds is the last to stop and
/// has the machine evaluate the result.
/// </summary>
public sealed class SlotPage : Behaviour
{
    public const float EvaluatingStopTime = 3.0f;

    /// <summary>The reel's pictures; the machine compares their indices.</summary>
    public string[] sprites = [];

    /// <summary>How long the reel spins, in seconds.</summary>
    public float StopTime;

    /// <summary>The index of the picture on show.</summary>
    public int rand;

    public Node TryBtn = null!, TrDiamondBtn = null!;
    public SlotPage1 _SlotPage1 = null!;

    public SlotPage() => Enabled = false;

    public bool IsSpinning => Enabled;

    protected internal override void Tick(float deltaTime)
    {
        rand = Game.Random.Range(sprites.Length);
        if (Node.Image is { } image)
            image.Picture = sprites[rand];
    }

    public void StartRand()
    {
        TryBtn.SetActive(false);
        Invoke(nameof(EndRand), StopTime);
        Enabled = true;
    }

    public void EndRand()
    {
        Enabled = false;
        Invoke(nameof(DiamondBtn), 0.1f);
        if (StopTime == EvaluatingStopTime)
        {
            _SlotPage1.CheckResults();
            _SlotPage1.CheckResults1();
            _SlotPage1.CheckResults2();
            _SlotPage1.CheckResults3();
        }
    }

    public void DiamondBtn() => TrDiamondBtn.SetActive(true);
}
