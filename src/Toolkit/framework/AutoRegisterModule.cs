namespace QuilloToolkit.EasyGame;

/// <summary>Marker: the start-up registers the component in Modules under its concrete class.</summary>
public interface AutoRegisterModule
{
}
