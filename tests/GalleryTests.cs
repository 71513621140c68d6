/*
 * Loads the gallery scene in a runtime that does not echo its log, checks its content and then
 * walks it with simulated arrow keys. One runtime serves the whole test, so each key check starts
 * from the stand and step the previous one left.
 */
using Paradrop.Engine;
using Paradrop.Game.Content;
using Paradrop.Game.Scenes;

namespace Paradrop.Tests;

/// <summary>The gallery scene loads cleanly, every stand's steps are clips or states it has, and the keys walk it.</summary>
public class GalleryTests
{
    [Fact]
    public void TheGalleryLoadsAndTheArrowKeysWalkItsStands()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(GalleryScene.BuildIndex);
        rt.RunFrames(30);
        var g = GameObject.FindObjectOfType<GalleryController>()!;
        Assert.True(g.Exhibits.Count >= 15);
        foreach (var e in g.Exhibits)
            foreach (var step in e.Steps)
            {
                string s = step.Trim();
                // A step is accepted if a player has a clip of that name, an animator layer finds
                // a state for it, or the stand handles steps itself through OnStep.
                bool known = e.Players.Any(a => a.HasClip(s)) || e.Animators.Any(an => an.Controller!.Layers.Any(l => l.Find(s) != null)) || e.OnStep != null;
                Assert.True(known, $"stand '{e.Title}': step '{step}' is neither a clip nor a state");
            }
        // Two expected messages are let through; any other entry that is not Info fails the test
        // and is printed.
        var bad = rt.Log.Entries.Where(e => e.Level != LogLevel.Info && !e.Text.Contains("OrbController") && !e.Text.Contains("has no receiver")).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));

        rt.Input.SetKey(KeyCode.RightArrow, true);
        rt.Step(1f / 60f);
        rt.Input.SetKey(KeyCode.RightArrow, false);
        // The frame with the key up ends the press, so the next press counts as a new one.
        rt.Step(1f / 60f);
        Assert.Equal(1, g.Current);
        rt.Input.SetKey(KeyCode.UpArrow, true);
        rt.Step(1f / 60f);
        rt.Input.SetKey(KeyCode.UpArrow, false);
        Assert.Equal(1, g.Step);
        Assert.Contains(g.Exhibit!.Players, a => a.IsPlaying(g.StepName));
        rt.Input.SetKey(KeyCode.LeftArrow, true);
        rt.Step(1f / 60f);
        rt.Input.SetKey(KeyCode.LeftArrow, false);
        rt.Step(1f / 60f);
        Assert.Equal(0, g.Current);
        rt.RunSeconds(3.2f);
        Assert.Equal(1, g.Step); // the clips move on by themselves
    }
}
