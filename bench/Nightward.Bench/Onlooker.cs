using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>Acts as each frame is drawn, so that headless frames count as seen and what is only there
/// to be seen (the light fans' rays) is made as in the window.</summary>
public sealed class Onlooker : Component
{
    protected override void OnWillRenderObject() { }
}
