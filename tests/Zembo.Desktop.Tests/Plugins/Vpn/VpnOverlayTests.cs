/*
 * Checks the toast and the dialog that the VPN plug-in puts over the running world. Requests may
 * come from any thread but take effect when the host steps a frame, so tests step the host before
 * looking for the overlay. Dialog answers travel the other way, from a button or key in the world
 * to a listener called on the service thread.
 */
using Zembo.Desktop.Plugins.Vpn;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

public sealed class VpnOverlayTests : TunnelTest
{
    /// <summary>
    /// An object being destroyed may still be among the roots, so it counts as gone here.
    /// </summary>
    private VpnToast? Toast => Host.World.Roots.Select(r => r.GetComponent<VpnToast>()).FirstOrDefault(t => t is { IsDestroying: false });

    private VpnDialog? Dialog => Host.World.Roots.Select(r => r.GetComponent<VpnDialog>()).FirstOrDefault(d => d is { IsDestroying: false });

    [Fact]
    public void A_toast_shows_its_text_on_a_top_canvas_in_the_next_frame_and_goes_after_its_time()
    {
        // Read only for its side effect: it installs the plug-in, without which the class lookup
        // below has nothing to find.
        _ = Plugin;
        var pluginClass = Zembo.Engine.Bridge.PluginHost.FindClass(Zembo.Desktop.Plugins.Vpn.ShadowsocksApp.ClassName);

        // Called and finished on a foreign thread, yet no toast exists until the next step:
        // creation is left to the frame.
        var thread = new Thread(() => pluginClass.CallStatic("showToast", "已连接"));
        thread.Start();
        thread.Join();
        Assert.Null(Toast);
        Host.Step();

        var toast = Toast!;
        Assert.Equal("已连接", toast.Message);
        Assert.Equal("已连接", toast.SceneObject.GetComponentInChildren<Text>()!.Value);
        var canvas = toast.SceneObject.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.True(canvas.SortingOrder >= 30000);
        Assert.True(toast.SceneObject.KeepAcrossScenes);

        // With 0.5 s to live, the toast is still there after 0.4 s and gone after a further 0.2 s.
        Host.RunSeconds((float)Fast.ToastSeconds * 0.8f);
        Assert.NotNull(Toast);
        Host.RunSeconds((float)Fast.ToastSeconds * 0.4f);
        Assert.Null(Toast);
    }

    [Fact]
    public void A_newer_toast_replaces_the_older_one()
    {
        VpnToast.Show(Host.World, "first", 2);
        VpnToast.Show(Host.World, "second", 2);
        Host.Step();

        // Counts toasts being destroyed as well, so the older one must really have left the roots
        // after a single step.
        var toasts = Host.World.Roots.Where(r => r.GetComponent<VpnToast>() != null).ToList();
        Assert.Equal("second", Assert.Single(toasts).GetComponent<VpnToast>()!.Message);
    }

    [Fact]
    public void The_connection_test_answers_with_a_toast()
    {
        Plugin.testConnection();
        // The tunnel is still idle, so the test has to fail; connected, it answers with a time in
        // milliseconds.
        Assert.True(RunFramesUntil(() => Toast != null));
        Assert.StartsWith("Connection test failed", Toast!.Message);

        Plugin.toggle();
        Assert.True(States.WaitFor(_ => States.States.Contains(2)));
        Plugin.testConnection();
        // The failure toast may still be showing, so the condition looks at the text and not just
        // at presence.
        Assert.True(RunFramesUntil(() => Toast?.Message.StartsWith("Connection test: ", StringComparison.Ordinal) == true));
        Assert.EndsWith(" ms", Toast!.Message);
    }

    [Fact]
    public void The_dialog_is_seen_and_accepting_it_connects_and_tells_the_listener_from_the_service_thread()
    {
        var listener = new DialogRecorder();
        Plugin.requestDialog(listener);
        Assert.Null(Dialog);
        Host.Step();

        var dialog = Dialog!;
        Assert.True(dialog.SceneObject.GetComponent<Canvas>()!.OverrideSorting);
        // The view is reported when the dialog appears, before any click.
        Assert.Equal([("dialogView", "aaaaa5")], Events.Reported);

        FindButton(dialog, "Connect").OnClick.Invoke();

        Assert.True(listener.WaitFor(c => c.Count == 1));
        Assert.Equal(Plugin.ServiceThreadId, listener.Calls[0].ThreadId);
        Assert.True(States.WaitFor(_ => States.States.Contains(2)));
        // The connection's event arrives later from the service thread; three entries mean view,
        // click and first connection are all in.
        Assert.True(SpinWait.SpinUntil(() => Events.Reported.Count >= 3, TimeSpan.FromSeconds(10)));
        Assert.Equal(["dialogView", "dialogClick", "firstConnected"], Events.Reported.Select(e => e.Name));
        Host.Step();
        Assert.Null(Dialog);
    }

    [Fact]
    public void Closing_the_dialog_later_only_dismisses_it_once()
    {
        var listener = new DialogRecorder();
        Plugin.requestDialog(listener);
        Host.Step();
        var dialog = Dialog!;

        FindButton(dialog, "Later").OnClick.Invoke();
        // Once answered, the dialog must ignore further calls: a second close may not call the
        // listener again, and a late accept may neither report a click nor connect.
        dialog.Close();
        dialog.Accept();

        Assert.True(listener.WaitFor(c => c.Count >= 1));
        // Leaves time for a wrongly queued second callback to arrive.
        Thread.Sleep(50);
        Assert.Single(listener.Calls);
        Assert.DoesNotContain(Events.Reported, e => e.Name == "dialogClick");
        Assert.Empty(States.States);
    }

    [Fact]
    public void Esc_closes_the_dialog_as_later_does()
    {
        var listener = new DialogRecorder();
        Plugin.requestDialog(listener);
        Host.Step();
        Assert.NotNull(Dialog);

        Host.PressKey(Zembo.Engine.Core.Key.Escape);

        Assert.Null(Dialog);
        Assert.True(listener.WaitFor(c => c.Count == 1));
        // The listener is told in either case; the missing states show that Escape took the
        // dismissing path and not the accepting one.
        Assert.Empty(States.States);
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a changed button name fails
    /// loudly.
    /// </summary>
    private static Button FindButton(VpnDialog dialog, string name) =>
        dialog.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);
}
