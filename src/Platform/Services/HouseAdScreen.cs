/*
 * Shows one house advert full screen, stops game time while it is up and reports once how it
 * ended. Create builds the canvas, attaches this component and hands it the delay and the
 * callback; OnFrame then counts down and brings up the Close button. Both endings, Close and
 * OnDestroyed, go through Finish. The callback field doubles as the "not ended yet" mark: Finish
 * clears it, so a second ending finds nothing to report.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// The interstitial's screen: it holds the game (time scale 0) and offers Close once its delay
/// has passed; Close, Escape or a gamepad's cancel then end it as completed. Removed by other
/// means (a scene change) it ends as skipped.
/// </summary>
public sealed class HouseAdScreen : Component
{
    private Action<AdsShowCompletionState>? _done;
    private float _remaining;
    private float _scaleBefore = 1f;
    private Button? _close;
    private Text? _countdown;
    /// <summary>
    /// No countdown gives -1, so the first counted frame always writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    public float Remaining => _remaining;
    public bool CanClose => _remaining <= 0f;

    public static HouseAdScreen Create(HouseAd ad, float closeDelay, Action<AdsShowCompletionState> done)
    {
        var canvas = UiBuilder.CreateCanvas("House Advert", new Vector2(1280, 720), 0.5f, sortingOrder: 200);
        var screen = canvas.SceneObject.AddComponent<HouseAdScreen>();
        screen._done = done;
        screen._remaining = closeDelay;

        var shade = UiBuilder.CreateImage(canvas.Transform, new Color(0.03f, 0.04f, 0.06f, 1f), name: "Shade");
        shade.Rect.Stretch(0, 0, 0, 0);
        var band = UiBuilder.CreateImage(shade.Transform, ad.Accent, name: "Band");
        band.Rect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(0, 220));
        var headline = UiBuilder.CreateText(band.Transform, ad.Headline, 56, TextAnchor.MiddleCenter, Color.White, "Headline");
        headline.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1100, 80));
        headline.Bold = true;
        var body = UiBuilder.CreateText(band.Transform, ad.Body, 26, TextAnchor.MiddleCenter, Color.White, "Body");
        body.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1100, 60));
        var tag = UiBuilder.CreateText(shade.Transform, "Advert", 18, TextAnchor.UpperLeft, new Color(1, 1, 1, 0.6f), "Tag");
        tag.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -16), new Vector2(200, 24));

        screen._countdown = UiBuilder.CreateText(shade.Transform, "", 22, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.8f), "Countdown");
        screen._countdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(400, 40));
        var close = UiBuilder.CreateButton(shade.Transform, "Close", name: "Close");
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(220, 52));
        close.OnClick.AddListener(_ => screen.Close());
        // With a delay of 0 the countdown branch in OnFrame never runs, so the button has to be
        // active from the start.
        close.SceneObject.SetActive(closeDelay <= 0f);
        screen._close = close;
        return screen;
    }

    protected override void OnEnable()
    {
        // A scale of 0 or less is remembered as 1, so the value Finish puts back always lets time
        // run.
        _scaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
    }

    protected override void OnFrame()
    {
        if (_remaining > 0f)
        {
            // Unscaled time is needed because OnEnable set the scale to 0. Stopping at exactly 0
            // is what makes CanClose true.
            _remaining = MathF.Max(0f, _remaining - Time.UnscaledDeltaTime);
            // Rounding up keeps the last second visible: 2.1 left shows 3, 0.2 left shows 1. The
            // text is rebuilt only when this whole number changes, and emptied at 0 because the
            // button takes the same place.
            int seconds = (int)MathF.Ceiling(_remaining);
            if (seconds != _shownSeconds && _countdown != null)
            {
                _shownSeconds = seconds;
                _countdown.Value = seconds > 0 ? $"Close in {seconds}" : "";
            }
            // Reached once, in the frame that brings the delay to 0; later frames skip the whole
            // branch.
            if (_remaining <= 0f && _close != null)
            {
                _close.SceneObject.SetActive(true);
                UiSystem.Find(SceneObject)?.SetSelected(_close);
            }
            // Escape is not read while counting, nor in the frame that ends the count.
            return;
        }
        if (Platform.Input.Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    /// <summary>Ends the advert as completed; refused while the delay runs.</summary>
    public bool Close()
    {
        if (!CanClose || _done is null) return false;
        Finish(AdsShowCompletionState.Completed);
        // Finish must come first: it clears the callback, so the OnDestroyed that follows does not
        // report Skipped as well.
        Platform.Core.SceneObject.Destroy(SceneObject);
        return true;
    }

    private void Finish(AdsShowCompletionState state)
    {
        // The callback is cleared and the time scale restored before the call, so code run by it
        // sees the game's time moving again and cannot end this advert a second time.
        var done = _done;
        _done = null;
        Time.TimeScale = _scaleBefore;
        done?.Invoke(state);
    }

    protected override void OnDestroyed()
    {
        if (_done is not null) Finish(AdsShowCompletionState.Skipped);
    }
}
