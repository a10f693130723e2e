using BenchmarkDotNet.Attributes;
using Zembo.Engine.Resources;
using Zembo.Game.PlayToEarn.Hub;

namespace Zembo.Bench.PlayToEarn;

/// <summary>
/// Drawing the thirteen layer sprites of one Zembo the first time its layer code is seen (later
/// compositions come from the resource cache): the cost a new card pays on the main thread.
/// </summary>
[MemoryDiagnoser]
public class ZemboLayerBenchmarks
{
    [Params(0, 3)]
    public int Number;

    [Benchmark]
    public Sprite[] DrawThirteenLayers()
    {
        var sprites = new Sprite[ZemboLayerSprites.Layers];
        for (var layer = 1; layer <= ZemboLayerSprites.Layers; layer++) sprites[layer - 1] = ZemboLayerSprites.Draw(layer, Number);
        return sprites;
    }
}
