/*
 * Checks where UI elements end up on screen, how canvases scale with the screen size, and what
 * order elements are drawn and hit in. Most tests build a bare Scene without a host, set fields on
 * the elements and call UiSystem.Layout themselves; ScreenRect, DrawList and the hit tests are
 * read after that call. The canvas scale tests need no layout, as they ask ScaleFor directly. The
 * expected numbers rest on a default screen of 540 x 960.
 */
using System.Numerics;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The size is the anchor span times the screen plus sizeDelta, and the pivot point of that
    /// size sits at the anchor plus anchoredPosition. In the third case the corner (540, 960) moves
    /// by -10 to (530, 950), and a pivot of one puts the whole 100 x 50 before it, at (430, 900).
    /// In the fourth the anchors span the screen, so a sizeDelta of -40 leaves 500 x 920.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases() => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 540 x 960 screen
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new UiRect(220f, 455f, 100f, 50f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new UiRect(10f, 20f, 100f, 50f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f), new UiRect(430f, 900f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), new UiRect(20f, 20f, 500f, 920f) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(0f, 80f), new UiRect(0f, 30f, 540f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Element_UnderNoCanvas_IsPlacedInScreenPixelsByItsAnchors(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        var scene = new Scene();
        var panel = scene.CreateObject("panel").AddComponent<UiPanel>();
        panel.anchorMin = min;
        panel.anchorMax = max;
        panel.pivot = pivot;
        panel.anchoredPosition = position;
        panel.sizeDelta = size;

        UiSystem.Of(scene).Layout();

        Assert.Equal(expected, panel.ScreenRect);
    }

    [Fact]
    public void Child_IsLaidOutInsideItsParentElement()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("bar").AddComponent<UiPanel>();
        parent.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
        var child = scene.CreateObject("label", parent.Transform).AddComponent<UiText>();
        // Insets the label by 10 on each side of its parent, not of the screen: 200 x 100 at (100,
        // 100) becomes 180 x 80 at (110, 110).
        child.Fill(10f);

        UiSystem.Of(scene).Layout();

        Assert.Equal(new UiRect(110f, 110f, 180f, 80f), child.ScreenRect);
        // The parent comes first in the list, so the child is painted over it.
        Assert.Equal([parent, child], UiSystem.Of(scene).DrawList);
    }

    /// <summary>
    /// The blend is the square root of the width ratio times the height ratio. At 1080 x 960 these
    /// are 2 and 1 against 540 x 960, which gives 1.41421.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1080, 960, 1.41421f)]
    public void Canvas_ScaleWithScreen_BlendsWidthAndHeightRatios(int width, int height, float expected)
    {
        var canvas = new Scene().CreateObject("hud").AddComponent<UiCanvas>();
        // Turns off the cap on the height ratio, which is on by default, to show the plain blend.
        canvas.fitReferenceHeight = false;

        Assert.Equal(expected, canvas.ScaleFor(width, height), 4);
    }

    /// <summary>
    /// The result is the smaller of the blend and the height ratio. At 960 x 540 the blend is 1 but
    /// the height ratio is 0.5625, so the latter wins; at 1080 x 2400 the blend of 2 and 2.5 is
    /// 2.23607, already below 2.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1080, 2400, 2.23607f)] // a narrower phone: the blend is below the height ratio, unchanged
    [InlineData(1080, 960, 1f)]
    [InlineData(960, 540, 0.5625f)]
    [InlineData(1920, 1080, 1.125f)]
    public void Canvas_FitReferenceHeight_NeverScalesAboveTheHeightRatio(int width, int height, float expected)
    {
        var canvas = new Scene().CreateObject("hud").AddComponent<UiCanvas>();

        Assert.Equal(expected, canvas.ScaleFor(width, height), 4);
        // States the reason for the cap: the reference height, once scaled, must still fit on the
        // screen. The 0.01 allows for float rounding.
        Assert.True(canvas.referenceHeight * canvas.ScaleFor(width, height) <= height + 0.01f);
    }

    [Fact]
    public void Canvas_ScaledScreen_ScalesPositionsSizesAndScale()
    {
        var scene = new Scene();
        scene.Screen.Width = 1080;
        scene.Screen.Height = 1920;
        var canvas = scene.CreateObject("hud").AddComponent<UiCanvas>();
        var text = scene.CreateObject("score", canvas.Transform).AddComponent<UiText>();
        text.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(100f, 40f));

        UiSystem.Of(scene).Layout();

        // Twice the reference size in both directions gives a scale of 2, applied to the offset as
        // well as the size.
        Assert.Equal(new UiRect(20f, 20f, 200f, 80f), text.ScreenRect);
        Assert.Equal(2f, text.Scale);
    }

    [Fact]
    public void Layout_HiddenObjectsAndDisabledElements_LeaveOutTheirSubtree()
    {
        var scene = new Scene();
        var hidden = scene.CreateObject("hidden").AddComponent<UiPanel>();
        scene.CreateObject("under hidden", hidden.Transform).AddComponent<UiText>();
        var disabled = scene.CreateObject("disabled").AddComponent<UiPanel>();
        scene.CreateObject("under disabled", disabled.Transform).AddComponent<UiText>();
        var shown = scene.CreateObject("shown").AddComponent<UiPanel>();

        // The two texts stay active and enabled themselves; they drop out because of their
        // parents.
        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        UiSystem.Of(scene).Layout();

        Assert.Equal([shown], UiSystem.Of(scene).DrawList);
    }

    [Fact]
    public void Canvases_HigherSortOrder_DrawLaterWhateverTheHierarchy()
    {
        var scene = new Scene();
        var top = scene.CreateObject("top").AddComponent<UiCanvas>();
        // The canvas created first gets the higher order, so creation order alone would give the
        // opposite result.
        top.sortOrder = 5;
        var topPanel = scene.CreateObject("p1", top.Transform).AddComponent<UiPanel>();
        var bottom = scene.CreateObject("bottom").AddComponent<UiCanvas>();
        var bottomPanel = scene.CreateObject("p2", bottom.Transform).AddComponent<UiPanel>();

        UiSystem.Of(scene).Layout();

        Assert.Equal([bottomPanel, topPanel], UiSystem.Of(scene).DrawList);
        Assert.Same(topPanel, UiHitTest.ElementAt(scene, new Vector2(270f, 480f)));
    }

    [Fact]
    public void ShadedPanel_CatchesThePointerOverTheWholeScreen_AsItsShadeCoversIt()
    {
        var scene = new Scene();
        var under = scene.CreateObject("under").AddComponent<UiButton>();
        // Sits near the top of the screen, clear of the card's own rectangle, so the first check
        // finds it uncovered.
        under.Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(200f, 60f));
        var card = scene.CreateObject("card").AddComponent<UiPanel>();
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));

        UiSystem.Of(scene).Layout();
        Assert.Same(under, UiHitTest.ButtonAt(scene, under.ScreenRect.Center));

        card.shade = UiPanel.ModalShade;
        // Layout runs again so that the hit tests see the new shade.
        UiSystem.Of(scene).Layout();
        Assert.Same(card, UiHitTest.ElementAt(scene, under.ScreenRect.Center));
        Assert.Null(UiHitTest.ButtonAt(scene, under.ScreenRect.Center));
        // A point in the bottom left corner, far outside the card's 300 x 200 box, still hits the
        // card through its shade.
        Assert.Same(card, UiHitTest.ElementAt(scene, new Vector2(1f, 959f)));
    }
}
