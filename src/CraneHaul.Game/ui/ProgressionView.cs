/// <summary>The panel shown while a level is played; its content lives in the scene.</summary>
public sealed class ProgressionView : View<ProgressionView>
{
}
