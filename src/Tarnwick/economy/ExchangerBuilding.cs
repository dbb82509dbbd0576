namespace Tarnwick;

/// <summary>A building that carries an exchanger, switched on by its companion when it is unlocked.</summary>
public sealed class ExchangerBuilding : Initializable
{
}
