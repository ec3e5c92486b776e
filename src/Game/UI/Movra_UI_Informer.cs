using Game.Vehicle;
using Platform.Core;
using Platform.UI;

namespace Game.UI;

/// <summary>The message line: shows a text for <see cref="timer"/> seconds, a new message restarting the countdown.</summary>
public class Movra_UI_Informer : Component
{
    public Text? informerText;
    public CanvasGroup? cGroup;
    public float timer = 3f;
    public float time;

    /// <summary>Seconds the text takes to fade in after a message; restarted with each message.</summary>
    public float fadeInTime = 0.2f;

    private float _shownFor;
    private Movra_Events.onMovraUIInformer? _onInformer;

    /// <summary>The scene's informer, looked up on first use and kept for the scene.</summary>
    public static Movra_UI_Informer? Instance
    {
        get
        {
            var scene = Platform.Core.Scene.DefaultTarget;
            var live = scene.Owned.Find<Movra_UI_Informer>();
            if (live != null) return live;
            live = scene.FindObjectOfType<Movra_UI_Informer>();
            if (live != null) scene.Owned.Set(live);
            return live;
        }
    }

    protected override void OnEnable()
    {
        _onInformer ??= Display;
        Movra_Events.OnMovraUIInformer += _onInformer;
    }

    protected override void OnDisable()
    {
        if (_onInformer is not null) Movra_Events.OnMovraUIInformer -= _onInformer;
    }

    public void Display(string text)
    {
        if (informerText == null || cGroup == null) return;
        time = timer;
        cGroup.SceneObject.SetActive(true);
        // the text's animation starts over from its default state
        _shownFor = 0f;
        cGroup.Alpha = fadeInTime > 0f ? 0f : 1f;
        informerText.Value = text;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        time = MathF.Max(0f, time - dt);
        if (cGroup == null) return;
        if (cGroup.SceneObject.ActiveSelf && fadeInTime > 0f && _shownFor < fadeInTime)
        {
            _shownFor += dt;
            cGroup.Alpha = MathF.Min(1f, _shownFor / fadeInTime);
        }
        if (time <= 0f && cGroup.SceneObject.ActiveSelf) cGroup.SceneObject.SetActive(false);
    }
}
