using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// A page that opens with the three-step celebration: the first piece at once; half a second later the
/// second and third instead; half a second after that the fourth and fifth; gone half a second later.
/// The round's result screens and the won challenge's page play it the same way.
/// </summary>
public abstract class CelebratingPage : Behaviour
{
    /// <summary>The time between two steps of the celebration.</summary>
    public const float StepSeconds = 0.5f;

    /// <summary>The pieces of the celebration animation.</summary>
    public Node? Anima1, Anima2, Anima3, Anima4, Anima5;

    /// <summary>Shows the first piece and starts the steps.</summary>
    protected void StartCelebration()
    {
        Anima1?.SetActive(true);
        Invoke(nameof(An1), StepSeconds);
    }

    public void An1()
    {
        Anima1?.SetActive(false);
        Anima2?.SetActive(true);
        Anima3?.SetActive(true);
        Invoke(nameof(An2), StepSeconds);
    }

    public void An2()
    {
        Anima2?.SetActive(false);
        Anima3?.SetActive(false);
        Anima4?.SetActive(true);
        Anima5?.SetActive(true);
        Invoke(nameof(An3), StepSeconds);
    }

    public void An3()
    {
        Anima4?.SetActive(false);
        Anima5?.SetActive(false);
    }
}
