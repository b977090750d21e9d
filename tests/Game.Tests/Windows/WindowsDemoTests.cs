/*
 * Plays the demo scene from its content file with key presses and checks the result on screen. The
 * test loads the scene, finds the views and the status text, then opens and closes windows by key,
 * comparing the status line and the views' active flags after the steps. It ends by checking that
 * nothing was logged as an error.
 */
using Inkguard.Demo.Windows;
using Inkguard.Engine.Core;
using Inkguard.Engine.Input;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.UI;

namespace Inkguard.Game.Tests.Windows;

public class WindowsDemoTests
{
    /// <summary>
    /// The key is down for one frame and up for the next. The second frame matters when the same
    /// key follows, since without it two presses of Backspace would look like one long hold.
    /// </summary>
    private static void Press(Runtime rt, Key key)
    {
        rt.Input.SetKey(key, true);
        rt.Frame(1 / 60f);
        rt.Input.SetKey(key, false);
        rt.Frame(1 / 60f);
    }

    [Fact]
    public void Keys_open_and_back_the_demo_windows_and_the_popup_from_the_scene_file()
    {
        using var rt = new Runtime(new Log(console: false));
        using var log = rt.Log.Capture();
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow("WindowsDemo");
        rt.Frame(1 / 60f);

        // Hidden views are inactive objects, so the search has to include them.
        var first = rt.FindObjectOfType<FirstDemoView>(includeInactive: true)!;
        var second = rt.FindObjectOfType<SecondDemoView>(includeInactive: true)!;
        var popup = rt.FindObjectOfType<PopUpDemoView>(includeInactive: true)!;
        var status = rt.FindObjectsOfType<Text>().Single(t => t.Name == "Status");
        Assert.Equal("Windows", first.Transform.Parent!.Name);
        Assert.Equal("stack: First", status.Value);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);

        Press(rt, Key.Alpha2);
        Assert.Equal("stack: Second > First", status.Value);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);

        Press(rt, Key.P);
        Assert.Equal("stack: PopUp > Second > First", status.Value);
        Assert.True(second.GameObject.ActiveSelf);
        // Under a popup the window stays visible and is dimmed, whereas a full window over it
        // would hide it.
        Assert.True(second.IsDimmed);
        Assert.True(popup.GameObject.ActiveSelf);

        Press(rt, Key.Backspace);
        Assert.False(second.IsDimmed);
        Assert.False(popup.GameObject.ActiveSelf);
        // One back has closed the popup; these two close Second and then First.
        Press(rt, Key.Backspace);
        Press(rt, Key.Backspace);
        Assert.Equal("stack: (empty)", status.Value);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }
}
