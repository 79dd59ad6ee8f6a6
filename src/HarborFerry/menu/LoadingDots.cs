using HarborFerry.Platform.Core;
using HarborFerry.Platform.Tweens;

namespace HarborFerry.Menu;

/// <summary>
/// Makes a row of dots jump one after another in a repeating wave and, after <see cref="loadingTime"/>
/// seconds of game time, loads the scene that follows this one in the build order.
/// </summary>
public class LoadingDots : Behaviour
{
    public float repeatTime = 1f;
    public float bounceTime = 0.25f;
    public float bounceHeight = 10f;
    public List<GameObject?> dots = new();
    public float loadingTime = 3f;

    protected override void Start()
    {
        float cycle = bounceTime * dots.Count;
        // A wave must end before the next one starts.
        if (repeatTime < cycle) repeatTime = cycle;
        InvokeRepeating(Animate, 0f, repeatTime);
        Invoke(LoadNext, loadingTime);
    }

    void Animate()
    {
        float half = bounceTime * 0.5f;
        for (int k = 0; k < dots.Count; k++)
        {
            if (dots[k] is not { IsDestroyed: false } dot) continue;
            var t = dot.Transform;
            float y = t.Position.Y;
            var tweens = Engine.Tweens;
            tweens.MoveY(t, y + bounceHeight, half, half * k, Ease.QuadOut,
                () => tweens.MoveY(t, t.Position.Y - bounceHeight, half, 0f, Ease.QuadIn));
        }
    }

    void LoadNext()
    {
        var scenes = Engine.Scenes;
        int next = scenes.ActiveSceneIndex + 1;
        int count = scenes.Source?.BuildOrder.Count ?? 0;
        if (next <= 0 || next >= count)
        {
            Engine.Log.Write($"no scene after '{scenes.ActiveSceneName}' in the build order; staying");
            return;
        }
        scenes.LoadSceneAsync(next);
    }
}
