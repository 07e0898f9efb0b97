using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>Keeps the camera shaking for as long as some planet of the level is about to blow up.</summary>
[Requires(typeof(CameraShaker))]
public sealed class CameraShakeUser : Component
{
    private PlanetHolder? planetHolder;
    private CameraShaker? cameraShaker;

    protected override void OnCreate()
    {
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        cameraShaker = GetComponent<CameraShaker>();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (cameraShaker is null)
            return;
        if (CheckForShake())
            cameraShaker.Shake();
        else
            cameraShaker.StopShaking();
    }

    public bool CheckForShake()
    {
        if (planetHolder is null || planetHolder.Planets.Count == 0)
            return false;
        var planets = planetHolder.Planets;
        for (int i = 0; i < planets.Count; i++)
        {
            if (planets[i].PlanetHealth is { IsAlmostExploded: true, IsDestroyed: false })
                return true;
        }
        return false;
    }
}
