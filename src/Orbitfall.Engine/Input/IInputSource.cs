namespace Orbitfall.Engine;

/// <summary>Writes the current frame's input into the engine's state; the desktop host and scripted tests implement it.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
