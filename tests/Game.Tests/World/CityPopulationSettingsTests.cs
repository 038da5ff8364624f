/*
 * Writes a settings file to a temporary folder, installs the services loaded from it, loads the
 * Free scene and reads the counts that `CityPopulation` ended up with.
 */
using Ironyard.Content;
using Ironyard.Game.Flow;
using Ironyard.Kits.City;

namespace Ironyard.Game.Tests.World;

/// <summary>The player's settings.json decides how many cars and people the Free scene's city keeps.</summary>
public class CityPopulationSettingsTests
{
    /// <summary>
    /// Unusable values fall back to 30 cars and 60 people with a logged warning. A file that lacks
    /// the city section gives the same counts silently.
    /// </summary>
    [Theory]
    [InlineData("{\"city\":{\"cars\":7,\"pedestrians\":11}}", 7, 11, false)]
    [InlineData("{\"city\":{\"cars\":-1,\"pedestrians\":\"lots\"}}", 30, 60, true)]
    [InlineData("{\"ads\":{\"enabled\":true}}", 30, 60, false)]
    public void Settings_file_values_reach_the_free_scene_population(string json, int cars, int walkers, bool warned)
    {
        var dir = Directory.CreateTempSubdirectory("ironyard-city-settings-");
        try
        {
            using var h = new EngineHarness(dt: 0.02f);
            string path = Path.Combine(dir.FullName, ServicesSettings.FileName);
            File.WriteAllText(path, json);
            // Installed before the scene loads, because the population takes its counts while the
            // scene starts.
            SdkServices.Install(ServicesSettings.Load(path));
            GameContent.Install();
            h.LoadScene((int)Modes.Free);
            h.Step(5);

            var pop = CityPopulation.Current;
            Assert.NotNull(pop);
            Assert.Equal((cars, walkers), (pop!.Settings.CarCount, pop.Settings.PedestrianCount));
            Assert.Equal(warned, h.Logged("settings.json: city."));
        }
        finally
        {
            // The installed services outlive the test, so defaults are put back for whichever test
            // runs next.
            SdkServices.Install(new ServicesSettings());
            dir.Delete(recursive: true);
        }
    }
}
