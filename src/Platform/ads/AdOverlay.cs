/*
 * Turns the state held by AdSimulation into UI and feeds it frame time. Ensure builds the whole
 * object tree, hidden, once per world; from then on each OnUpdate ticks the simulation and copies
 * its banner list and full-screen content into the prebuilt strips and cover. Closing, by button
 * or key, goes back through AdSimulation.CloseFullScreen, and the cover is hidden on a later
 * update, when the content reads as null.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Platform.Ads;

/// <summary>
/// Draws the simulated ads over everything and drives their clock: banner strips at their
/// positions and the full-screen ad with its countdown and close button (Esc, Enter or the pad's
/// B also close it once the countdown allows). Lives on one object that survives scene loads.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>
    /// Upper limit on banners drawn at once. The snapshot is oldest first, so with ten banners the
    /// two newest get no strip.
    /// </summary>
    private const int StripPool = 8;
    private static readonly Color StripColor = Color.FromHex(0x101820, 0.94f);
    private static readonly Color AccentColor = Color.FromHex(0xF2B134);

    private static AdOverlay? _current;
    private static World? _world;

    private readonly List<(AdPosition Position, AdSize Size, string Text)> _banners = [];
    private readonly UIRect[] _strips = new UIRect[StripPool];
    private readonly UIText[] _stripTexts = new UIText[StripPool];
    private SceneObject? _full;
    private UIText? _fullTitle;
    private UIText? _fullText;
    private UIText? _countdown;
    private UIText? _closeCaption;
    private UIButton? _close;
    private int _shownSeconds = -1;

    /// <summary>Creates the overlay in the current world if it has none yet.</summary>
    public static void Ensure()
    {
        // An overlay counts only while it is alive and belongs to the current world; after a world
        // change a new one is built even though the old reference is still set.
        if (_current is not null && !_current.IsDestroyed && ReferenceEquals(_world, World.Current))
        {
            return;
        }

        var root = new SceneObject("Ad overlay");
        DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = 1000;
        root.AddComponent<UIRect>().Stretch();
        _world = World.Current;
        _current = root.AddComponent<AdOverlay>();
        _current.Build(root);
    }

    /// <summary>
    /// Called by AdSimulation.Reset; with the references dropped, the next Ensure builds a new
    /// overlay.
    /// </summary>
    internal static void Forget()
    {
        _current = null;
        _world = null;
    }

    protected override void OnUpdate()
    {
        // Runs before the drawing so that a banner whose load completes in this tick appears in
        // the same frame. Unscaled time keeps loads and the countdown moving while the game is
        // paused.
        AdSimulation.Tick(GameTime.UnscaledDeltaTime);
        ShowBanners();
        ShowFullScreen();
    }

    private void Build(SceneObject root)
    {
        for (int i = 0; i < StripPool; i++)
        {
            var strip = new SceneObject("Banner " + i, root.Transform);
            _strips[i] = strip.AddComponent<UIRect>();
            UIImage bg = strip.AddComponent<UIImage>();
            bg.Color = StripColor;
            bg.Roundness = 0.1f;
            var label = new SceneObject("Text", strip.Transform);
            label.AddComponent<UIRect>().Stretch();
            _stripTexts[i] = label.AddComponent<UIText>();
            _stripTexts[i].FontSize = 13f;
            _stripTexts[i].Wrap = false;
            _stripTexts[i].Color = AccentColor;
            strip.SetActive(false);
        }

        _full = new SceneObject("Full-screen ad", root.Transform);
        UIRect cover = _full.AddComponent<UIRect>().Stretch();
        cover.Modal = true;
        _full.AddComponent<UIImage>().Color = Color.FromHex(0x05080C);
        _fullTitle = Text(_full, new Vector2(0f, -150f), new Vector2(900f, 60f), 40f, AccentColor);
        _fullText = Text(_full, new Vector2(0f, -40f), new Vector2(900f, 120f), 28f, Color.White);
        _countdown = Text(_full, new Vector2(0f, 80f), new Vector2(600f, 40f), 22f, Color.FromHex(0xB8C2CC));

        var close = new SceneObject("Close", _full.Transform);
        UIRect r = close.AddComponent<UIRect>();
        // Anchor and pivot both sit in the top right corner and y grows downward, so (-24, 24)
        // insets the button by 24 from the right and top edges.
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(1f, 0f);
        r.Position = new Vector2(-24f, 24f);
        r.Size = new Vector2(150f, 52f);
        _close = close.AddComponent<UIButton>();
        _close.NormalColor = Color.FromHex(0x2F4A66);
        _close.AddListener(AdSimulation.CloseFullScreen);
        var caption = new SceneObject("Caption", close.Transform);
        caption.AddComponent<UIRect>().Stretch();
        _closeCaption = caption.AddComponent<UIText>();
        _closeCaption.FontSize = 22f;
        _closeCaption.Bold = true;
        _full.SetActive(false);
    }

    private static UIText Text(SceneObject parent, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = new SceneObject("Text", parent.Transform);
        UIRect r = o.AddComponent<UIRect>();
        r.Position = position;
        r.Size = size;
        UIText t = o.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = true;
        return t;
    }

    private void ShowBanners()
    {
        // The snapshot clears and refills the same list, so entry i lines up with strip i for this
        // frame, and StackIndex may read the list too.
        int count = AdSimulation.BannerSnapshot(_banners);
        for (int i = 0; i < StripPool; i++)
        {
            bool on = i < count;
            SceneObject strip = _strips[i].Owner;
            if (strip.ActiveSelf != on)
            {
                strip.SetActive(on);
            }

            if (!on)
            {
                continue;
            }

            (AdPosition position, AdSize size, string text) = _banners[i];
            UIRect r = _strips[i];
            Vector2 anchor = Anchor(position);

            // Banners at one position stack outward from the edge, the newest nearest the middle.
            int below = StackIndex(i, position);
            // Stacking moves away from the edge: down (+) from a top anchor, up (-) from a bottom
            // one.
            float edge = anchor.Y == 0f ? 1f : -1f;
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = anchor;
            r.Size = new Vector2(size.Width, size.Height);
            // With height 50, the second banner at Bottom has below = 1 and lands at y = -54,
            // which leaves a gap of 4.
            r.Position = new Vector2(0f, edge * below * (size.Height + 4f));
            // Comparing references is enough, since a banner keeps one string object for as long
            // as it is on screen.
            if (!ReferenceEquals(_stripTexts[i].Text, text))
            {
                _stripTexts[i].Text = text;
            }
        }
    }

    /// <summary>
    /// Counts the earlier entries at the same position. For Bottom, Top, Bottom the third entry
    /// gets 1, and the oldest at each position gets 0 and touches the edge.
    /// </summary>
    private int StackIndex(int index, AdPosition position)
    {
        int n = 0;
        for (int k = 0; k < index; k++)
        {
            if (_banners[k].Position == position)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The result serves as both anchor and pivot, with y 0 at the top and 1 at the bottom. Top
    /// takes the default arm.
    /// </summary>
    private static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new Vector2(0f, 0f),
        AdPosition.TopRight => new Vector2(1f, 0f),
        AdPosition.Bottom => new Vector2(0.5f, 1f),
        AdPosition.BottomLeft => new Vector2(0f, 1f),
        AdPosition.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0f),
    };

    private void ShowFullScreen()
    {
        if (_full is null)
        {
            return;
        }

        (string Network, string Kind, string Text)? content = AdSimulation.FullScreenContent;
        if (content is not { } c)
        {
            if (_full.ActiveSelf)
            {
                _full.SetActive(false);
            }

            return;
        }

        if (!_full.ActiveSelf)
        {
            _full.SetActive(true);
            _fullTitle!.Text = c.Network + " · " + c.Kind;
            _fullText!.Text = c.Text;
            // No countdown value is negative, so this forces the texts below to be written for the
            // new ad, even if the last one ended on the same number.
            _shownSeconds = -1;
        }

        // Rounding up shows 5 for 4.2 seconds left and reaches 0 only when the countdown is over,
        // the point from which closing counts as finished.
        int seconds = (int)MathF.Ceiling(AdSimulation.FullScreenRemaining);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.Text = seconds > 0 ? "Ad ends in " + seconds + " s" : "Thanks for watching";
            _closeCaption!.Text = seconds > 0 ? "Skip" : "Close";
        }

        InputState input = World.Current.Input;
        // The keys work during the countdown too: with 3 seconds left the close callback receives
        // false, at 0 it receives true.
        if (input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Enter) || input.WasGamepadPressed(GamepadButton.East)
            || input.WasGamepadPressed(GamepadButton.South))
        {
            AdSimulation.CloseFullScreen();
        }
    }
}
