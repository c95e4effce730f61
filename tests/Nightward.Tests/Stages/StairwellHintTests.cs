/*
 * Runs one stage from its recorded clear script and watches the object named Gate Hint. The theory
 * checks the first frame in three languages against the text loaded from the content folder; the
 * fact plays on until the next scene loads and checks that the shown text never changed.
 */
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Level;
using Nightward.Tests.Level;

namespace Nightward.Tests.Stages;

/// <summary>The stairwell's hint: on screen from the first frame, in the device's language, and still there at the gate.</summary>
public sealed class StairwellHintTests
{
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.Japanese)]
    public void The_gate_hint_is_on_screen_from_the_start_in_the_device_language(SystemLanguage language)
    {
        string gate = HintTexts.Load([GameSetup.ContentFolder], language)["gate"];
        using var run = new StageRun(6, "Stage_19.clear.json", language);
        run.Frames(1);
        GameObject hintObject = GameObject.Find("Gate Hint")!;
        HintDisplay hint = hintObject.GetComponent<HintDisplay>()!;

        Assert.Equal(3, hintObject.GetComponent<Animator>()!.GetInteger("tutorNo"));
        Assert.Equal(gate, hint.ShownText);
        Assert.True(hint.panel!.activeSelf);
    }

    [Fact]
    public void The_gate_hint_stays_on_screen_all_the_way_down()
    {
        using var run = new StageRun(6, "Stage_19.clear.json");
        run.Frames(1);
        HintDisplay hint = GameObject.Find("Gate Hint")!.GetComponent<HintDisplay>()!;
        string shown = hint.ShownText;
        // Holds the time of the first change, and below zero means none was seen. The guard in the
        // callback keeps later changes from overwriting that time, so the failure message names
        // the moment the hint first differed.
        float hiddenAt = -1f;

        string? next = run.RunUntilNextScene(120f, () =>
        {
            if (hiddenAt < 0f && hint.ShownText != shown) hiddenAt = run.Time;
        });

        Assert.Equal("Stage_6", next);
        Assert.True(hiddenAt < 0f, $"the hint changed at {hiddenAt:0.0} s");
    }
}
