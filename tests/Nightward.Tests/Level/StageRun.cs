using Nightward.Data;
using Nightward.Engine;

namespace Nightward.Tests.Level;

/// <summary>
/// One stage played from the stage select map's entry, as the program plays it, with an input
/// script from tests/scripts. A thin face of the shared harness for the stage course tests: a
/// next stage the content does not carry yet loads empty, so the end of the stage can be seen.
/// </summary>
internal sealed class StageRun : GameHarness
{
    public StageRun(int stage, string script, SystemLanguage language = SystemLanguage.English, float framesPerSecond = DefaultFramesPerSecond)
        : base(language, framesPerSecond)
    {
        // Stage 26 goes on to the staff roll and the last stage to the title, which the content has.
        IReadOnlyList<string> order = DataManager.StageOrder;
        if (stage + 1 < order.Count && !Library.HasScene(order[stage + 1])) EmptyScene(order[stage + 1]);
        Play(script);
        StartStage(stage);
    }
}
