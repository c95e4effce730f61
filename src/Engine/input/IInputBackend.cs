namespace Nightward.Engine;

/// <summary>Fills the frame's input snapshot: the window's devices, or a test's script.</summary>
public interface IInputBackend
{
    void Poll(InputState state, Runtime runtime);
}

public sealed class NoInputBackend : IInputBackend
{
    public static readonly NoInputBackend Instance = new();

    public void Poll(InputState state, Runtime runtime)
    {
    }
}
