using Zelmar.Desktop.Window;

namespace Zelmar.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] set) =>
        name => set.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Without_a_display_the_user_is_told_to_run_headless()
    {
        var problem = DisplayCheck.Problem(true, Env());
        Assert.NotNull(problem);
        Assert.Contains("--headless", problem);
        Assert.Contains("DISPLAY", problem);
    }

    [Theory]
    [InlineData("DISPLAY", ":0")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0")]
    public void Either_kind_of_display_will_do(string name, string value) =>
        Assert.Null(DisplayCheck.Problem(true, Env((name, value))));

    [Fact]
    public void An_empty_variable_is_no_display() =>
        Assert.NotNull(DisplayCheck.Problem(true, Env(("DISPLAY", " "))));

    [Fact]
    public void Systems_without_display_variables_are_not_asked() =>
        Assert.Null(DisplayCheck.Problem(false, Env()));
}
