namespace Ironyard.Content.Scenes;

/// <summary>The daylight every outdoor scene starts from: ambient, linear fog in the sky's colour, a main camera and a sun.</summary>
public static class OutdoorLight
{
    /// <summary>Sets the scene's light and fog and returns its main camera.</summary>
    public static Camera Set(Color sky, Color ambient, float fogStart, float fogEnd, Quaternion sunRotation, Color sunColour)
    {
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = sky;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = sky;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 400f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = sunRotation;
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = sunColour;
        sun.intensity = 1.05f;
        RenderSettings.sun = sun;
        return cam;
    }

    /// <summary>The city's daylight: its horizon-coloured fog, sky gradient and sun; returns the main camera.</summary>
    public static Camera City(float fogStart, float fogEnd, Quaternion sunRotation, float farClip)
    {
        var cam = Set(Ironyard.Content.City.CityLook.Horizon, Ironyard.Content.City.CityLook.AmbientSky, fogStart, fogEnd, sunRotation, Ironyard.Content.City.CityLook.Sun);
        cam.farClipPlane = farClip;
        cam.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.skyTopColor = Ironyard.Content.City.CityLook.SkyTop;
        RenderSettings.skyHorizonColor = Ironyard.Content.City.CityLook.Horizon;
        RenderSettings.ambientGroundColor = Ironyard.Content.City.CityLook.AmbientGround;
        return cam;
    }
}
