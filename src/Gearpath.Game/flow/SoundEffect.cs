namespace Gearpath.Game.Flow;

/// <summary>The entries of the sound-effect player's clip table.</summary>
public static class SoundEffect
{
    public const int DragSlide = 0;
    public const int PathSet = 1;
    public const int LevelWon = 3;
    public const int MazeRotate = 6;
    public const int ButtonPress3D = 7;
    public const int UiClick = 8;
    public const int SettingToggle = 9;
    public const int Pickup = 10;
}
