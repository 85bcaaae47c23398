using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class SceneTests
{
    private static Game ThreeScenes(List<string> journal) => TestGames.Create(s =>
    {
        s.Add("Home", scene => scene.Add(new Node("homeRoot")).Add(new Recorder(journal, "home")));
        s.Add("Offline", scene =>
        {
            var root = scene.Add(new Node("table"));
            var camera = root.AddChild(new Node("camera") { Tag = "MainCamera" });
            camera.AddChild(new Node("hidden") { Tag = "WinGo" }).SetActive(false);
            root.Add(new Recorder(journal, "offline"));
        });
        s.Add("ExperGame", scene => scene.Add(new Node("practice")));
    });

    [Theory]
    [InlineData("Offline")]
    [InlineData("offline")]
    [InlineData("OFFLINE")]
    public void Names_compare_without_regard_to_case(string asked)
    {
        var game = ThreeScenes([]);
        game.Scenes.Load(asked);
        game.RunFrame(0f);
        Assert.Equal("Offline", game.Scenes.Active!.Name);
        Assert.Equal(1, game.Scenes.Active.Index);
        Assert.NotNull(game.Scenes.FindNode("offline/table/camera"));
    }

    [Fact]
    public void A_load_takes_effect_at_the_next_frame_and_a_single_load_destroys_the_old_scene()
    {
        var journal = new List<string>();
        var game = ThreeScenes(journal);
        game.Scenes.Load(0);
        game.RunFrame(0f);
        var homeRoot = game.Scenes.FindNode("Home/homeRoot")!;

        game.Scenes.Load("Offline");
        Assert.Equal("Home", game.Scenes.Active!.Name);
        game.RunFrame(0f);

        Assert.Equal(["Offline"], game.Scenes.Loaded.Select(s => s.Name));
        Assert.True(homeRoot.IsDestroyed);
        Assert.Contains("home.destroyed", journal);
        Assert.Contains("offline.start", journal);
    }

    [Fact]
    public void An_additive_load_keeps_the_current_scene_underneath()
    {
        var journal = new List<string>();
        var game = ThreeScenes(journal);
        game.Scenes.Load("Home");
        game.RunFrame(0f);
        game.Scenes.Load("ExperGame", LoadMode.Additive);
        game.RunFrame(0f);
        Assert.Equal(["Home", "ExperGame"], game.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("ExperGame", game.Scenes.Active!.Name);
        journal.Clear();
        game.RunFrame(0f);
        Assert.Contains("home.tick", journal);
    }

    [Fact]
    public void A_kept_object_survives_loads_until_destroyed_and_keeps_its_timers()
    {
        var journal = new List<string>();
        var game = ThreeScenes(journal);
        game.Scenes.Load("Home");
        game.RunFrame(0f);
        var root = game.Scenes.FindNode("Home/homeRoot")!;
        var veteran = root.AddChild(new Node("Veteran") { Tag = "NetManager" });
        var recorder = veteran.Add(new Recorder(journal, "veteran"));
        veteran.KeepAcrossLoads();
        recorder.Invoke(nameof(Recorder.Ping), 1f);

        game.Scenes.Load("Offline");
        game.RunFrame(0f);
        game.Scenes.Load("Home");
        game.RunSeconds(1.5);

        Assert.Same(veteran, game.Scenes.FindWithTag("NetManager"));
        Assert.Null(veteran.Parent);
        Assert.Equal(SceneManager.KeptSceneName, veteran.Scene!.Name);
        Assert.Contains("veteran.ping", journal);
        Assert.True(root.IsDestroyed);

        veteran.Destroy();
        Assert.Null(game.Scenes.FindWithTag("NetManager"));
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only()
    {
        var game = ThreeScenes([]);
        game.Scenes.Load("Offline");
        game.RunFrame(0f);
        Assert.Equal("camera", game.Scenes.FindWithTag("MainCamera")!.Name);
        Assert.Null(game.Scenes.FindWithTag("WinGo"));
        game.Scenes.FindNode("Offline/table/camera/hidden")!.SetActive(true);
        Assert.NotNull(game.Scenes.FindWithTag("WinGo"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_the_list_of_known_ones()
    {
        var game = ThreeScenes([]);
        var error = Assert.Throws<ArgumentException>(() => game.Scenes.Load("Lobby"));
        Assert.Contains("Home, Offline, ExperGame", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Scenes.Load(5));
        Assert.Throws<ArgumentException>(() => ThreeSceneList().Add("home", _ => { }));
    }

    private static SceneList ThreeSceneList()
    {
        var list = new SceneList();
        list.Add("Home", _ => { });
        return list;
    }

    [Fact]
    public void Sibling_order_is_draw_and_tick_order_and_can_be_changed()
    {
        var journal = new List<string>();
        var game = TestGames.WithScene(s =>
        {
            var parent = s.Add(new Node("parent"));
            foreach (var name in new[] { "a", "b", "c" })
                parent.AddChild(new Node(name)).Add(new Recorder(journal, name));
        });
        var parentNode = game.Scenes.FindNode("Test/parent")!;
        parentNode.Find("c")!.SetAsFirstSibling();
        parentNode.Find("a")!.SiblingIndex = 1;
        journal.Clear();
        game.RunFrame(0f);
        Assert.Equal(["c.tick", "a.tick", "b.tick"], journal);
        Assert.Equal(["c", "a", "b"], parentNode.Children.Select(c => c.Name));
    }
}
