using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

/// <summary>Tab and the arrows move a focus over the buttons the keyboard can reach; Enter presses it.</summary>
public class KeyboardFocusTests
{
    private static (Game Game, Node Root, List<string> Clicks) Screen(bool navigation = true)
    {
        Node? root = null;
        var game = TestGames.WithScene(s =>
        {
            s.KeyboardNavigation = navigation;
            root = s.Add(new Node("root"));
            root.Rect.Size = s.Game.ScreenSize;
        });
        var clicks = new List<string>();
        // A row of three and one below the middle one.
        foreach (var (name, at) in new[] { ("left", new Vector2(-300, 0)), ("middle", Vector2.Zero), ("right", new Vector2(300, 0)), ("below", new Vector2(40, 200)) })
        {
            var node = root!.AddChild(new Node(name));
            node.Rect.Position = at;
            node.Rect.Size = new Vector2(120, 60);
            node.Add(new Button(() => clicks.Add(name)) { Shortcut = name == "middle" ? "enter" : null });
        }
        return (game, root!, clicks);
    }

    [Fact]
    public void Tab_goes_round_in_order_the_arrows_go_to_the_nearest_that_way_and_enter_presses_the_focus()
    {
        var (game, _, clicks) = Screen();
        Assert.Null(game.Input.FocusedButton);
        // Enter with no focus is the Enter button's.
        game.Input.PressKey("enter");
        Assert.Equal(["middle"], clicks);

        Assert.Equal("left", game.Input.MoveFocus(FocusMove.Next)!.Name);
        Assert.Equal("middle", game.Input.MoveFocus(FocusMove.Next)!.Name);
        Assert.Equal("below", game.Input.MoveFocus(FocusMove.Down)!.Name);
        Assert.Equal("below", game.Input.MoveFocus(FocusMove.Down)!.Name); // nothing further down
        Assert.Equal("middle", game.Input.MoveFocus(FocusMove.Up)!.Name);
        Assert.Equal("right", game.Input.MoveFocus(FocusMove.Right)!.Name);
        Assert.Equal("below", game.Input.MoveFocus(FocusMove.Next)!.Name);
        Assert.Equal("left", game.Input.MoveFocus(FocusMove.Next)!.Name); // round again
        Assert.Equal("below", game.Input.MoveFocus(FocusMove.Previous)!.Name); // and back round
        Assert.Equal("right", game.Input.MoveFocus(FocusMove.Previous)!.Name);

        game.Input.PressKey("enter");
        Assert.Equal(["middle", "right"], clicks);
    }

    [Fact]
    public void A_page_over_the_whole_screen_takes_the_focus_and_a_button_made_unusable_loses_it()
    {
        var (game, root, clicks) = Screen();
        var right = root.Find("right")!;
        game.Input.MoveFocus(FocusMove.Previous);
        Assert.Equal("below", game.Input.FocusedButton!.Name);
        game.Input.MoveFocus(FocusMove.Up);
        game.Input.MoveFocus(FocusMove.Right);
        Assert.Same(right, game.Input.FocusedButton);

        right.Button!.Interactable = false;
        Assert.Null(game.Input.FocusedButton);

        var page = root.AddChild(new Node("page"));
        page.Rect.Size = game.ScreenSize;
        page.Add(new Image { BlocksInput = true });
        var ok = page.AddChild(new Node("ok"));
        ok.Rect.Size = new Vector2(100, 50);
        ok.Add(new Button(() => clicks.Add("ok")));
        Assert.Equal(["ok"], game.Input.ReachableButtons().Select(b => b.Name));
        Assert.Same(ok, game.Input.MoveFocus(FocusMove.Left));
        game.Input.PressKey("enter");
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void Where_a_scene_turns_navigation_off_nothing_takes_the_focus_and_enter_stays_its_button()
    {
        var (game, _, clicks) = Screen(navigation: false);
        Assert.False(game.Input.KeyboardNavigation);
        Assert.Null(game.Input.MoveFocus(FocusMove.Next));
        Assert.Null(game.Input.MoveFocus(FocusMove.Right));
        game.Input.PressKey("enter");
        Assert.Equal(["middle"], clicks);
    }

    [Fact]
    public void While_a_field_is_being_typed_in_the_keys_move_no_focus()
    {
        var (game, root, _) = Screen();
        var field = root.AddChild(new Node("field"));
        field.Rect.Size = new Vector2(200, 50);
        field.Add(new InputField());
        game.Input.Tap(field);
        Assert.Null(game.Input.MoveFocus(FocusMove.Next));
    }
}
