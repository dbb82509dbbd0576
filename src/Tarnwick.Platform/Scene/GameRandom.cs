namespace Tarnwick.Platform;

public sealed class GameRandom
{
    private System.Random _random;
    public GameRandom() => _random = new System.Random();
    public GameRandom(int seed) => _random = new System.Random(seed);
    public void Reseed(int seed) => _random = new System.Random(seed);
}
