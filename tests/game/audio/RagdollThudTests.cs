/*
 * Drops two figures of three boxes each on the ground and counts the thuds that reach the silent
 * audio output. Figure A falls from 3 and must be heard once; figure B falls from 0.2 and must not
 * be heard.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Battle;
using Tests.Support;
using Xunit;

namespace Game.Tests.Audio;

public class RagdollThudTests
{
    private static GameObject Figure(string name, float dropFrom)
    {
        var figure = new GameObject(name);
        // The limbs stand at -0.6, 0 and 0.6, and figure B is moved 10 to the side so that the two
        // never touch. All three limbs start at one height and so land together.
        foreach (float x in new[] { -0.3f, 0f, 0.3f })
            SmallLevel.Box(new Vector2(x * 2f + (name == "B" ? 10f : 0f), dropFrom), new Vector2(0.25f, 0.25f), name + " limb").Transform.SetParent(figure.Transform);
        return figure;
    }

    [Fact]
    public void A_limp_figure_landing_thuds_once_for_all_its_limbs_and_a_settling_one_stays_quiet()
    {
        using var host = new TestHost("ragdoll-thud");
        var silent = (SilentAudio)Runtime.Current.Service<AudioCues>().Output;
        SmallLevel.Ground();
        RagdollThud.Attach(Figure("A", dropFrom: 3f));     // lands at about 7 m/s, three limbs at once
        RagdollThud.Attach(Figure("B", dropFrom: 0.2f));   // barely falls: a limb settling
        host.Step(120);
        Assert.Equal(1, silent.Played.Count(p => p.Clip == nameof(GameCue.RagdollThud)));
    }
}
