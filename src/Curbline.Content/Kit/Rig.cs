using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The camera, light and music set-ups the scene builders share.</summary>
internal static class Rig
{
    /// <summary>Makes <paramref name="obj"/> the scene's main camera.</summary>
    public static Camera MainCamera(GameObject obj, float fieldOfView, float farClip, Color background)
    {
        obj.Tag = Camera.MainCameraTag;
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = farClip;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>The showroom's shadow-casting key light high above the turntable, and its ambient light.</summary>
    public static Light ShowroomKeyLight(Transform room, System.Numerics.Quaternion rotation)
    {
        var key = Shapes.Empty(room, "Key Light", new System.Numerics.Vector3(0, 10, 0));
        key.Transform.LocalRotation = rotation;
        var light = key.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Shadows = true;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.52f);
        return light;
    }

    /// <summary>A level's music source on <paramref name="owner"/>, started by the level controller.</summary>
    public static AudioSource LevelMusic(GameObject owner, AudioClip clip)
    {
        var music = owner.AddComponent<AudioSource>();
        music.Clip = clip;
        music.PlayOnAwake = false;
        music.Volume = 0.5f;
        return music;
    }
}
