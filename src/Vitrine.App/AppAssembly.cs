namespace Vitrine.App;

/// <summary>Names this assembly for the scene loader, which finds the application's scripts in it.</summary>
public static class AppAssembly
{
    public static System.Reflection.Assembly Reference => typeof(AppAssembly).Assembly;
}
