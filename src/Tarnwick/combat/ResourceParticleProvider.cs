using System.Collections;
using System.Numerics;
using Tarnwick.Platform;
using EffectParticle = Tarnwick.Platform.Particle;

namespace Tarnwick;

/// <summary>Which particle template flies for which resource kind.</summary>
public sealed class ResourceParticleProvider : ObjectProvider<ResourceType, Particle>
{
}
