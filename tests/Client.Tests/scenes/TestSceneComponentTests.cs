/*
 * Runs the character spawner and the scene navigator in a launched client world. Both tests set up
 * their component by hand, step one frame for it to act, and then inspect the resulting objects,
 * scenes and logged errors.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.March.Movers;

/// <summary>The test characters of the home city and the scene navigator.</summary>
public sealed class TestSceneComponentTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_character_test_spawns_its_count_of_running_characters_about_its_centre_on_bodies_turned_to_their_heading()
    {
        // A fixed seed makes positions and headings repeat, so the spread checked at the end
        // cannot vary by chance.
        RandomSource.InitState(3);
        var template = new SceneObject("Walker");
        template.AddComponent<Engine.Animation>().AddClip(new AnimationClip([], 1f, wrapMode: AnimationWrapMode.Loop) { Name = "run" }, "run");
        template.SetActive(false);
        var spawner = new SceneObject("Spawner");
        // The spawner stays inactive while its fields are filled in, so that it starts with the
        // count, template and centre already set.
        spawner.SetActive(false);
        var test = spawner.AddComponent<CityCharacterMoveTest>();
        test.CharacterCount = 20;
        test.ModelTemplate = [template];
        test.GenCenter = new Vector3(100, 0, 50);
        test.GenRange = 5f;
        spawner.SetActive(true);
        world.Frame();

        Assert.Equal(20, test.mCharacterList.Count);
        Assert.All(test.mCharacterList, c =>
        {
            var p = c.mTrans.Position;
            // The centre 100 give or take the range 5 gives 95 to 105, and likewise 45 to 55 for
            // Z.
            Assert.InRange(p.X, 95f, 105f);
            Assert.InRange(p.Z, 45f, 55f);
            Assert.Same(spawner.Transform, c.mTrans.Parent);
            Assert.True(c.mRigi.FreezeRotation);
            Assert.InRange(c.mDir.Y, 0f, 359f);
            Assert.Equal(MathF.Round(c.mDir.Y), c.mDir.Y);
            Assert.InRange(c.mMoveDuration, 1f, 4f);
            // A quaternion and its negative are the same rotation, so a dot product near 1 or near
            // -1 both count as a match.
            Assert.True(Quaternion.Dot(RotationMath.Euler(c.mDir), c.mTrans.Rotation) is > 0.9999f or < -0.9999f);
        });
        Assert.True(test.mCharacterList.Select(c => c.mDir.Y).Distinct().Count() > 10);
    }

    [Fact]
    public void The_navigator_loads_scenes_by_their_build_number_the_application_s_own_first()
    {
        var scenes = world.Runtime.Scenes;
        scenes.Register("Start", _ => new SceneObject("fromStart"));
        scenes.Register("Battle", _ => new SceneObject("fromBattle"));
        // Two scenes are listed but three are numbered: the application's own takes 0, so Battle
        // is 1 and DemoMovers 2.
        scenes.SetContentScenes(["Battle", "DemoMovers"]);
        Assert.Equal((3, "DemoMovers"), (scenes.SceneCountInBuildSettings, scenes.SceneNameByBuildIndex(2)));

        var navigator = new SceneObject("Nav").AddComponent<Navigator>();
        navigator.NavigateTo(1);
        world.Frame();
        Assert.NotNull(SceneObject.FindByName("fromBattle"));
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);

        new SceneObject("Nav").AddComponent<Navigator>().NavigateTo(7);
        // Comparing the whole list also proves that the earlier, valid navigation logged no error.
        Assert.Equal(["[SceneManager.LoadScene] no scene has build index 7; 3 are numbered"], world.Errors());
    }
}
