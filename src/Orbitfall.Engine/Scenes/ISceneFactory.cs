namespace Orbitfall.Engine;

/// <summary>Assembles scenes from their paths in the build list.</summary>
public interface ISceneFactory
{
    /// <summary>
    /// Reads and checks what the scene needs (files, parsing). May run off the main thread, so it
    /// must not touch the world. Throw to refuse the scene; nothing is built then.
    /// </summary>
    object? Prepare(string path);

    /// <summary>Creates the scene's objects on the main thread. Component stages run after it returns.</summary>
    void Build(World world, Scene scene, object? prepared);
}
