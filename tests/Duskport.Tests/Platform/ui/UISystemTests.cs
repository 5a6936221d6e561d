/*
 * Checks which button a click or hit test reaches, and where UI rectangles end up. Each test sets
 * up its objects under a fresh Simulation, then asks the world's UISystem about points or calls
 * ComputeRect directly. The expected numbers rest on a reference canvas of 1280 by 720 with y
 * growing downward, so its centre is (640, 360). Build supplies the click test with a pause button
 * and a modal panel; the other tests lay out their own objects.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Tests.Platform.UI;

public class UISystemTests
{
    private static (UIButton Button, SceneObject Modal, UIButton ModalButton) Build(Simulation sim)
    {
        UIButton? button = null;
        SceneObject? modal = null;
        UIButton? inModal = null;
        sim.LoadFixture(_ =>
        {
            var canvas = new SceneObject("hud");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("pause", canvas.Transform);
            UIRect r = b.AddComponent<UIRect>();
            r.Position = new Vector2(0, 0);
            // Anchors and pivot keep their defaults, which centre the button: it covers x 540 to
            // 740 and y 310 to 410.
            r.Size = new Vector2(200, 100);
            button = b.AddComponent<UIButton>();

            modal = new SceneObject("panel", canvas.Transform);
            modal.AddComponent<UIRect>().Stretch().Modal = true;
            var mb = new SceneObject("resume", modal.Transform);
            UIRect mr = mb.AddComponent<UIRect>();
            // The offset of 200 puts this button's centre at (640, 560). It covers y 520 to 600,
            // clear of the pause button.
            mr.Position = new Vector2(0, 200);
            mr.Size = new Vector2(200, 80);
            inModal = mb.AddComponent<UIButton>();
            // The panel starts inactive so that the first click can reach the pause button.
            modal.SetActive(false);
        });
        return (button!, modal!, inModal!);
    }

    [Fact]
    public void Click_ReachesTheButtonUnderThePointer_AndModalPanelsBlockWhatIsBeneath()
    {
        using var sim = new Simulation();
        (UIButton button, SceneObject modal, UIButton inModal) = Build(sim);
        int clicks = 0;
        int modalClicks = 0;
        button.AddListener(() => clicks++);
        inModal.AddListener(() => modalClicks++);
        UISystem ui = sim.World.GetService<UISystem>();
        var centre = new Vector2(640, 360);

        Assert.True(ui.Click(centre));
        Assert.Equal(1, clicks);

        modal.SetActive(true);
        // The point lies on the stretched panel but above the resume button, so the click is
        // blocked and the earlier count must stay at 1.
        Assert.False(ui.Click(centre));
        Assert.Equal(1, clicks);
        Assert.True(ui.Click(new Vector2(640, 560)));
        Assert.Equal(1, modalClicks);

        // With the panel switched off again, only the Interactable flag is left to refuse the
        // click.
        button.Interactable = false;
        modal.SetActive(false);
        Assert.False(ui.Click(centre));
    }

    [Fact]
    public void HitTest_FindsNestedButtonsWhereTheirRectanglesAre_ThroughPlainObjectsAndInnerCanvases()
    {
        using var sim = new Simulation();
        UIButton? deep = null;
        UIButton? inner = null;
        sim.LoadFixture(_ =>
        {
            var canvas = new SceneObject("hud");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("panel", canvas.Transform);
            UIRect pr = panel.AddComponent<UIRect>();
            // Zero anchors and pivot make Position the offset between top-left corners, so the
            // panel covers (100, 100) to (500, 400).
            pr.AnchorMin = pr.AnchorMax = pr.Pivot = Vector2.Zero;
            pr.Position = new Vector2(100, 100);
            pr.Size = new Vector2(400, 300);
            var group = new SceneObject("group", panel.Transform); // no rectangle: children sit in the panel
            var b = new SceneObject("deep", group.Transform);
            UIRect br = b.AddComponent<UIRect>();
            br.AnchorMin = br.AnchorMax = br.Pivot = Vector2.Zero;
            br.Position = new Vector2(50, 50);
            br.Size = new Vector2(100, 40);
            deep = b.AddComponent<UIButton>();

            var innerCanvas = new SceneObject("inner", panel.Transform);
            innerCanvas.AddComponent<Canvas>(); // its children sit on the whole reference canvas again
            var ib = new SceneObject("centre", innerCanvas.Transform);
            ib.AddComponent<UIRect>().Size = new Vector2(60, 60);
            inner = ib.AddComponent<UIButton>();
        });
        UISystem ui = sim.World.GetService<UISystem>();

        // The panel's 100 plus the button's own 50 gives 150 on both axes; the group between them
        // adds nothing.
        Assert.Equal(new RectF(150, 150, 100, 40), deep!.Owner.GetComponent<UIRect>()!.ComputeRect());
        Assert.Same(deep, ui.HitTest(new Vector2(200, 170)));
        // This point is inside the panel but outside the button, and a rectangle without a button
        // is no hit.
        Assert.Null(ui.HitTest(new Vector2(120, 120)));
        // Half of 60 off the canvas centre gives 610 and 330. That is beyond the panel's right
        // edge at 500, so the panel does not confine the inner canvas.
        Assert.Equal(new RectF(610, 330, 60, 60), inner!.Owner.GetComponent<UIRect>()!.ComputeRect());
        Assert.Same(inner, ui.HitTest(new Vector2(640, 360)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 0f, 0f)] // top-left anchor, pivot at its top-left corner
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 1170f, 680f)]
    public void Rect_PlacesThePivotAtTheAnchorPlusOffset(float ax, float ay, float px, float py, float ox, float oy, float x, float y)
    {
        using var sim = new Simulation();
        var o = new SceneObject("r");
        UIRect r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(ax, ay);
        r.Pivot = new Vector2(px, py);
        r.Position = new Vector2(ox, oy);
        r.Size = new Vector2(100, 20);
        RectF rect = r.ComputeRect();
        // The two rows state x and y differently. With a zero anchor the offset is added here, 0 +
        // 10 = 10; with an anchor of one the row already holds the result, 1280 - 10 - 100 = 1170
        // and 720 - 20 - 20 = 680.
        Assert.Equal(x + (ax == 0 ? ox : 0), rect.X, 3);
        Assert.Equal(y + (ay == 0 ? oy : 0), rect.Y, 3);
    }
}
