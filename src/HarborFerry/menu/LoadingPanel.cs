/*
 * Steps the text through its looks with a single routine begun in Start: each look is written by
 * Show and held for half a second of game time, and the routine then starts its own successor.
 */
using System.Collections;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.UI;

namespace HarborFerry.Menu;

/// <summary>Cycles a "Loading" text through four texts and colours, two seconds a cycle, for as long as it lives.</summary>
public class LoadingPanel : Behaviour
{
    [SceneField] Text? loadingText;

    internal Text? LoadingText { get => loadingText; set => loadingText = value; }

    protected override void Start() => StartRoutine(Loading());

    IEnumerator Loading()
    {
        Show("Loading", Rgba.Black);
        yield return Wait.Seconds(0.5f);
        Show("Loading.", Rgba.White);
        yield return Wait.Seconds(0.5f);
        Show("Loading..", Rgba.Blue);
        yield return Wait.Seconds(0.5f);
        Show("Loading...", Rgba.Green);
        yield return Wait.Seconds(0.5f);
        // Starts the next pass and then ends, so passes follow one another without overlapping.
        StartRoutine(Loading());
    }

    void Show(string text, Rgba colour)
    {
        // With no text assigned, the routine keeps cycling and shows nothing.
        if (loadingText == null) return;
        loadingText.Value = text;
        loadingText.Color = colour;
    }
}
