/*
 * Checks that RaylibGlfw.Find answers all or nothing: a map from each asked name to a non-zero
 * address, or, if one name is missing, no map and a readable reason.
 */
using Zembo.Desktop.Platform;
using Zembo.Desktop.Tests.Window;

namespace Zembo.Desktop.Tests.Platform;

/// <summary>GLFW's functions inside raylib's library, which the window check and the input callbacks call; without them both fall back.</summary>
public class RaylibGlfwTests
{
    [LinuxFact]
    public void The_window_checks_and_the_input_callbacks_functions_are_found_in_the_loaded_library()
    {
        string[] names = ["glfwInit", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow", "glfwTerminate", "glfwSetErrorCallback",
            "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"];

        var (functions, refused) = RaylibGlfw.Find(names);

        Assert.Null(refused);
        Assert.Equal(names.Order(), functions!.Keys.Order());
        // Nine names must give nine different addresses; a shared one would mean the lookup had
        // mixed functions up.
        Assert.Equal(names.Length, functions.Values.Distinct().Count());
        Assert.All(functions.Values, address => Assert.NotEqual(0, address));
    }

    [Fact]
    public void A_function_the_library_does_not_hold_is_a_refusal_with_a_reason_not_an_error()
    {
        // A real name beside the made-up one shows that a partly successful lookup is refused as a
        // whole.
        var (functions, refused) = RaylibGlfw.Find(["glfwInit", "glfwNoSuchFunction"]);

        Assert.Null(functions);
        Assert.False(string.IsNullOrWhiteSpace(refused));
    }
}
