using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The flying swarms (coins to a price tag or a counter, sparks to the experience gauge) and the
/// burst a land throws up when it opens.
/// </summary>
public static class ParticleRecipes
{
    /// <summary>The colour a resource's swarm flies in.</summary>
    public static Color ColourOf(string resource) => resource switch
    {
        ContentNames.GOLD => Color.FromHex("#ffd23f"),
        ContentNames.MEAT => Color.FromHex("#e0644a"),
        ContentNames.CRYSTAL => Color.FromHex("#5fe0ff"),
        _ => Color.FromHex("#9be36b"),
    };

    /// <summary>A pooled swarm of <paramref name="count"/> bits that arrives with <paramref name="sound"/>.</summary>
    public static Particle Swarm(string name, Color colour, int count, float size, Audio? sound)
    {
        var template = SceneObject.CreateTemplate(name, root =>
        {
            var effect = root.AddComponent<ParticleSystem>();
            effect.Looping = false;
            effect.Duration = 0.2f;
            effect.EmissionRate = 0f;
            effect.AddBurst(0f, count);
            effect.MaxParticles = count;
            effect.StartLifetime = 6f;
            effect.StartSpeed = new FloatRange(1.2f, 3f);
            effect.StartSize = new FloatRange(size * 0.8f, size * 1.2f);
            effect.StartColor = colour;
            effect.Shape = ParticleShape.Sphere;
            effect.ShapeRadius = 0.25f;
            effect.SimulationSpace = ParticleSimulationSpace.World;
            var particle = root.AddComponent<Particle>();
            particle._particle = effect;
            particle._audio = sound;
        });
        return template.GetComponent<Particle>()!;
    }

    /// <summary>A provider with one swarm per resource kind, in the kind's colour.</summary>
    public static ResourceParticleProvider PerResource(IReadOnlyList<ResourceType> kinds, string prefix, int count, float size, Audio? sound)
    {
        var groups = new ObjectGroup<ResourceType, Particle>[kinds.Count];
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            groups[i] = new ObjectGroup<ResourceType, Particle>(kind, Swarm(prefix + " " + kind.Name, ColourOf(kind.Name), count, size, sound));
        }

        return new ResourceParticleProvider { _groups = groups };
    }

    /// <summary>Confetti from an opening land, played by the land itself.</summary>
    public static ParticleSystem Confetti(Transform parent, Color colour)
    {
        var obj = new SceneObject("Confetti", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var effect = OneBurst(obj, 36, 36, 0.3f, new Color(1f, 1f, 1f, 0f));
        effect.StartLifetime = new FloatRange(0.7f, 1.2f);
        effect.StartSpeed = new FloatRange(4f, 8f);
        effect.StartSize = new FloatRange(0.18f, 0.32f);
        effect.StartColor = colour;
        effect.Shape = ParticleShape.Cone;
        effect.ConeAngle = 40f;
        effect.ShapeRadius = 2f;
        effect.GravityModifier = 1.2f;
        return effect;
    }

    /// <summary>
    /// A one-shot burst of <paramref name="count"/> particles in world space, fading from white
    /// towards <paramref name="fadeTo"/>: what confetti, hit bursts and muzzle flashes share.
    /// </summary>
    public static ParticleSystem OneBurst(SceneObject host, int count, int max, float duration, Color fadeTo)
    {
        var effect = host.AddComponent<ParticleSystem>();
        effect.Looping = false;
        effect.Duration = duration;
        effect.EmissionRate = 0f;
        effect.AddBurst(0f, count);
        effect.MaxParticles = max;
        effect.SimulationSpace = ParticleSimulationSpace.World;
        effect.UseColorOverLifetime = true;
        effect.ColorOverLifetimeStart = Color.White;
        effect.ColorOverLifetimeEnd = fadeTo;
        return effect;
    }
}
