/*
 * Checks the text that ConnectingAnimation writes into a label, frame by frame at a fixed 1/60 s.
 * Label builds a canvas with the animated text, and each test disposes the runtime it gets back.
 * One test measures order and timing of the steps; the other covers stopped time and hiding and
 * showing the label.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Online;

public class ConnectingAnimationTests
{
    /// <summary>
    /// The last two digits are a zero alpha: dots after this tag stay in the text but are
    /// invisible, so each step holds three dots.
    /// </summary>
    const string HIDDEN = "<color=#00000000>";

    static readonly string[] s_steps =
    {
        "Connecting" + HIDDEN + "...</color>",
        "Connecting." + HIDDEN + "..</color>",
        "Connecting.." + HIDDEN + ".</color>",
        "Connecting..." + HIDDEN + "</color>",
    };

    static (EngineRuntime runtime, Text label) Label()
    {
        var runtime = GameTestRuntime.Create();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var label = UiFactory.Label(canvas.Transform, "Connecting");
        label.SceneObject.AddComponent<ConnectingAnimation>().Text = label;
        return (runtime, label);
    }

    [Fact]
    public void Four_steps_of_three_dots_repeat_every_one_point_two_seconds_of_game_time()
    {
        var (runtime, label) = Label();
        using (runtime)
        {
            var changes = new List<(double time, string value)>();
            for (int frame = 0; frame < 180; frame++)
            {
                runtime.RunFrame();
                // Only a changed value is recorded, with its time, so the list holds one entry for
                // each step and not one for each frame.
                if (changes.Count == 0 || changes[^1].value != label.Value) changes.Add((runtime.Clock.TimeAsDouble, label.Value));
            }
            // Three seconds: the first step at once, then one every 0.3 s (to the next 1/60 s frame).
            Assert.Equal(Enumerable.Range(0, changes.Count).Select(i => s_steps[i % 4]), changes.Select(c => c.value));
            // Steps at 0, 0.3 and so on up to 2.7 s make 10 changes in 180 frames; an eleventh may
            // fall on the last frame.
            Assert.InRange(changes.Count, 10, 11);
            for (int i = 1; i < changes.Count; i++)
                Assert.InRange(changes[i].time - changes[i - 1].time, 0.3 - 1e-6, 0.3 + 1.0 / 60 + 1e-6);
            // Change 4 is the first repeat of step 0. Each of the four steps between may come up
            // to one frame late, hence the 4/60 s of slack.
            Assert.InRange(changes[4].time - changes[0].time, 1.2 - 1e-6, 1.2 + 4.0 / 60);
            Assert.True(label.RichText);
        }
    }

    [Fact]
    public void It_stands_still_while_the_game_time_is_stopped_and_starts_again_when_shown_again()
    {
        var (runtime, label) = Label();
        using (runtime)
        {
            runtime.RunFrames(25);
            string shown = label.Value;
            runtime.Clock.TimeScale = 0f;
            // Twenty frames are 0.33 s, longer than one step, so a running animation would have
            // changed the text by now.
            runtime.RunFrames(20);
            Assert.Equal(shown, label.Value);
            runtime.Clock.TimeScale = 1f;

            // Hidden and shown again, as the connection object's visual is at every reconnection.
            label.SceneObject.SetActive(false);
            runtime.RunFrame();
            label.SceneObject.SetActive(true);
            runtime.RunFrames(2);
            Assert.StartsWith("Connecting", label.Value);
            // Guards against taking the already animated text as the new base when the component
            // is enabled again.
            Assert.DoesNotContain("ConnectingConnecting", label.Value);
            var values = new HashSet<string>();
            // 75 frames are 1.25 s, just over one full cycle of 1.2 s, so all four steps must turn
            // up.
            for (int i = 0; i < 75; i++) { runtime.RunFrame(); values.Add(label.Value); }
            Assert.Equal(s_steps.ToHashSet(), values);
        }
    }
}
