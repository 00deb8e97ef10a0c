using CheckpointRush.Engine;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

public class CourseErrorTests
{
    [Fact]
    public void A_broken_course_file_shows_what_is_wrong_with_a_way_back_to_the_menu()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cr-courses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(CourseLoader.DefaultFolder, "*.json"))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            var broken = Path.Combine(folder, CourseLoader.FileName(4));
            File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"levelTime\"", "\"levelTme\"", StringComparison.Ordinal));

            using var host = new GameHost();
            GameApp.Install(host, new GameStartOptions { AdsEnabled = false, CourseFolder = folder });
            host.Store.SetInt(ProgressKeys.Level, 1);
            host.Scenes.Load(SceneNames.Gameplay);
            host.Frame(GameHost.DefaultFrameSeconds);

            var text = host.Scenes.FindLiveObject("ErrorText")!.GetComponent<UiText>()!.Text;
            Assert.Contains("level04.json", text, StringComparison.Ordinal);
            Assert.Contains("levelTme", text, StringComparison.Ordinal);
            Assert.True(host.Log.Contains("The courses cannot be played: level04.json"));

            Assert.True(host.Click("BackToMenu"));
            host.RunFrames(2);
            Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
