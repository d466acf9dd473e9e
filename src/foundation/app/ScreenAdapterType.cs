namespace App.Main;

/// <summary>The shape of screen that content was made for.</summary>
public enum ScreenAdapterType
{
    Adapter16x9,
    Adapter4x3,
    Adapter9x16,
}
