namespace Aquarium.Engine;

public static partial class SceneManager
{
    private static void ResetLoading()
    {
    }
}
