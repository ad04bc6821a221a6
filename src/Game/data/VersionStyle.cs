/// <summary>Build settings. (Placeholder until the build settings assets land.)</summary>
public sealed class VersionStyle
{
    public static VersionStyle? Instance { get; set; } = new();
    public bool IsGM;
}
