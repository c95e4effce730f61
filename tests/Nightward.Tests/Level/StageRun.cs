using Nightward.Engine;

namespace Nightward.Tests.Level;

/// <summary>
/// One stage played from the stage select map's entry, as the program plays it, with an input
/// script from tests/scripts: a thin face of the shared harness for the stage course tests.
/// </summary>
internal sealed class StageRun : GameHarness
{
    public StageRun(int stage, string script, SystemLanguage language = SystemLanguage.English, float framesPerSecond = DefaultFramesPerSecond)
        : base(language, framesPerSecond)
    {
        Play(script);
        StartStage(stage);
    }
}
