using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

/// <summary>The off-screen target indicator: markers over targets in view, arrows at the edge for the rest, and the target list.</summary>
public class OffScreenIndicatorTests
{
    [Fact]
    public void MarksTargetsInViewAndPinsTheOthersToTheEdge()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var cam = new GameObject("Eye") { Tag = "MainCamera" }.AddComponent<Camera>(); // at the origin, looking along +Z
        GameObject Target(string name, Vector3 at, string tag = "Enemy")
        {
            var go = new GameObject(name) { Tag = tag };
            go.Transform.Position = at;
            return go;
        }
        var ahead = Target("Ahead", new Vector3(0, -1.2f, 20));   // the marker sits 1.2 above the origin: screen centre
        var right = Target("Right", new Vector3(200, 0, 10));
        var behind = Target("Behind", new Vector3(-5, 0, -30));
        Target("Friend", new Vector3(0, 0, 5), tag: "Untagged");
        var canvas = Ui.Canvas("Canvas");
        var indicator = Ui.Stretched(canvas.Transform, "Indicator").AddComponent<OffScreenIndicator>();

        Assert.Equal(3, indicator.BuildTargetList());
        Assert.Equal(0, indicator.BuildTargetList()); // listed targets are not added twice
        rt.Step(1f / 60f);
        var m = indicator.Markers.ToDictionary(x => x.Target.Name);
        Assert.True(m["Ahead"].OnScreen);
        Assert.Equal(new Vector2(640, 360), m["Ahead"].ScreenPosition);
        Assert.Equal(20f, m["Ahead"].Distance, 3);
        Assert.False(m["Right"].OnScreen);
        Assert.Equal(1280 - indicator.EdgeMargin, m["Right"].ScreenPosition.X, 2);
        Assert.True(m["Right"].Direction.X > 0.9f);
        // Behind and to the left: the arrow points left (the projection behind the camera is flipped).
        Assert.False(m["Behind"].OnScreen);
        Assert.True(m["Behind"].Direction.X < 0f);
        Assert.InRange(m["Behind"].ScreenPosition.X, indicator.EdgeMargin - 0.01f, 640);
        // One marker image per target, placed where the marker is.
        var images = indicator.GetComponentsInChildren<Image>();
        Assert.Equal(3, images.Length);
        Assert.Equal(new Vector2(640, 360), images.Single(i => i.Sprite!.Name == "indicator-frame").GetComponent<RectTransform>()!.CanvasRect.Center);

        // Removing by predicate, removing one, a destroyed target and a hidden one.
        Assert.Equal(1, indicator.RemoveTargets(t => t.Name == "Right"));
        Assert.True(indicator.RemoveTarget(behind.Transform));
        Assert.False(indicator.RemoveTarget(behind.Transform));
        indicator.AddTarget(right.Transform);
        GameObject.Destroy(right); // gone at the end of this frame, off the list on the next
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        Assert.Equal(new[] { "Ahead" }, indicator.Targets.Select(t => t.Name));
        ahead.SetActive(false);
        rt.Step(1f / 60f);
        Assert.Empty(indicator.Markers);
        Assert.All(indicator.GetComponentsInChildren<Image>(), i => Assert.False(i.GameObject.ActiveInHierarchy));
        _ = cam;
    }

    [Fact]
    public void AnOffScreenTargetJoinsWhileShownAndAFailingFilterKeepsTheTarget()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var canvas = Ui.Canvas("Canvas");
        var indicator = Ui.Stretched(canvas.Transform, "Indicator").AddComponent<OffScreenIndicator>();
        var heli = new GameObject("Helicopter");
        heli.AddComponent<OffScreenTarget>();
        Assert.Contains(heli.Transform, indicator.Targets);
        heli.SetActive(false);
        Assert.DoesNotContain(heli.Transform, indicator.Targets);
        heli.SetActive(true);
        Assert.Equal(0, indicator.RemoveTargets(_ => throw new InvalidOperationException("broken filter")));
        Assert.Contains(heli.Transform, indicator.Targets);
        Assert.Contains(rt.Log.Entries, e => e.Text.Contains("target filter failed on 'Helicopter'"));
    }
}
