using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Shell;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>The cancel button of the online panel: home, and the lobby's data holder (with the stake selector it sits on) gone.</summary>
public sealed class CancelBtnOnline : Behaviour
{
    /// <summary>The object that carries <see cref="MiniDataManager"/>.</summary>
    public Node? DataHolder;

    public void OnClick()
    {
        Game.Report(Outcome.OnlineLeft);
        DataHolder?.Destroy();
    }
}
