using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class InputTests
{
    private static Node Control(Node parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var node = parent.AddChild(new Node(name));
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Button(() => clicks.Add(name)));
        return node;
    }

    private static (Game Game, Node Root) Screen()
    {
        Node? root = null;
        var game = TestGames.WithScene(s =>
        {
            root = s.Add(new Node("root"));
            root.Rect.Size = s.Game.ScreenSize;
        });
        return (game, root!);
    }

    // The screen is 1280x720; a root of that size centred on it has its centre at (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_click_goes_to_the_topmost_active_interactable_control()
    {
        var (game, root) = Screen();
        var clicks = new List<string>();
        Control(root, "under", Vector2.Zero, new Vector2(200, 200), clicks);
        var over = Control(root, "over", Vector2.Zero, new Vector2(100, 100), clicks);

        Assert.True(game.Input.ClickAt(Centre));
        over.Button!.Interactable = false;
        game.Input.ClickAt(Centre);
        over.Button.Interactable = true;
        over.SetActive(false);
        game.Input.ClickAt(Centre);
        Assert.False(game.Input.ClickAt(Centre + new Vector2(150, 0)));

        Assert.Equal(["over", "under", "under"], clicks);
    }

    [Fact]
    public void A_blocking_panel_keeps_clicks_from_the_buttons_beneath()
    {
        var (game, root) = Screen();
        var clicks = new List<string>();
        Control(root, "button", Vector2.Zero, new Vector2(200, 200), clicks);
        var panel = root.AddChild(new Node("panel"));
        panel.Rect.Size = new Vector2(400, 400);
        panel.Add(new Image { BlocksInput = true });
        var onPanel = Control(panel, "close", new Vector2(150, -150), new Vector2(60, 60), clicks);

        Assert.False(game.Input.ClickAt(Centre));
        Assert.True(game.Input.ClickAt(Centre + new Vector2(150, -150)));
        panel.SetActive(false);
        Assert.True(game.Input.ClickAt(Centre));
        Assert.Equal(["close", "button"], clicks);
        Assert.Equal(TapOutcome.Inactive, game.Input.Tap(onPanel));
    }

    [Fact]
    public void A_page_that_blocks_the_whole_screen_hides_the_shortcuts_beneath_it_and_a_smaller_panel_does_not()
    {
        var (game, root) = Screen();
        var clicks = new List<string>();
        Control(root, "next", new Vector2(-300, 0), new Vector2(100, 100), clicks).Button!.Shortcut = "n";
        Control(root, "help", new Vector2(300, 0), new Vector2(100, 100), clicks).Button!.Shortcut = "h";
        var small = root.AddChild(new Node("small"));
        small.Rect.Size = new Vector2(400, 400);
        small.Add(new Image { BlocksInput = true });
        var page = root.AddChild(new Node("page"));
        page.Rect.Size = game.ScreenSize;
        page.Add(new Image { BlocksInput = true });
        Control(page, "close", Vector2.Zero, new Vector2(100, 100), clicks).Button!.Shortcut = "escape";

        Assert.Null(game.Input.PressKey("n"));
        Assert.NotNull(game.Input.PressKey("escape"));
        page.SetActive(false);
        Assert.NotNull(game.Input.PressKey("n"));
        Assert.NotNull(game.Input.PressKey("h"));
        Assert.Equal(["close", "next", "help"], clicks);
    }

    [Fact]
    public void Hit_testing_follows_rotation_anchors_and_pivots()
    {
        var (game, root) = Screen();
        var clicks = new List<string>();
        // A long thin bar turned upright: it covers points above the centre, not beside it.
        var bar = Control(root, "bar", Vector2.Zero, new Vector2(300, 20), clicks);
        bar.Rect.Rotation = 90;
        // Anchored to the top-left corner of the screen with its own top-left as pivot.
        var corner = Control(root, "corner", new Vector2(10, 10), new Vector2(50, 50), clicks);
        corner.Rect.Anchor = Vector2.Zero;
        corner.Rect.Pivot = Vector2.Zero;

        game.Input.ClickAt(Centre + new Vector2(0, -120));
        Assert.False(game.Input.ClickAt(Centre + new Vector2(120, 0)));
        game.Input.ClickAt(new Vector2(30, 30));
        Assert.False(game.Input.ClickAt(new Vector2(5, 5)));

        Assert.Equal(["bar", "corner"], clicks);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_within_its_limit_and_enter_ends_the_edit()
    {
        var (game, root) = Screen();
        var node = root.AddChild(new Node("nameInput"));
        var ended = new List<string>();
        var field = node.Add(new InputField { CharacterLimit = 7, OnEndEdit = ended.Add });

        game.Input.Type("ignored");
        Assert.Equal("", field.Text);
        Assert.Equal(TapOutcome.Focused, game.Input.Tap(node));
        game.Input.Type("زيلمار");
        game.Input.Type("!\n");
        Assert.Equal("زيلمار!", field.Text);
        game.Input.Type("x");
        game.Input.Backspace();
        game.Input.Type("😀"); // does not fit: never half of it
        Assert.Equal("زيلمار", field.Text);
        game.Input.Backspace();
        game.Input.Type("😀");
        game.Input.Backspace(); // takes the whole emoji
        game.Input.Submit();
        game.Input.Type("x");

        Assert.Equal("زيلما", field.Text);
        Assert.Equal(["زيلما"], ended);
        Assert.Null(game.Input.Focused);
    }

    [Fact]
    public void Destroying_the_focused_field_drops_the_focus()
    {
        var (game, root) = Screen();
        var node = root.AddChild(new Node("field"));
        node.Add(new InputField());
        game.Input.Tap(node);
        node.Destroy();
        Assert.Null(game.Input.Focused);
        Assert.Equal(TapOutcome.NotFound, game.Input.Tap(null));
    }
}
