/*
 * Runs a small boat scene from disk through the scene loader, the scenario runner and the headless
 * host, and checks that trigger reports and the chase camera work together. The test writes the
 * scene and its build list to a temporary folder, loads the script, and lets the host tick the
 * engine while the runner checks each expectation. The script names components and fields as text,
 * so it must match the types used in the scene.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Vehicles;

/// <summary>Counts the trigger reports its object gets (used by the scene file below).</summary>
public sealed class StayCounter : Behaviour, ITriggerReceiver
{
    /// <summary>
    /// Read by name from the script as StayCounter.Stays, so a rename has to be made there too.
    /// </summary>
    public int Stays;
    public void OnTriggerStay(Collider other) => Stays++;
}

/// <summary>A boat on the water, a trigger ahead of it and a chase camera, as a scene file driven by a scenario.</summary>
public class BoatSceneScenarioTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// The zone spans z 35 to 45 and the hull reaches 6 m ahead of its origin, so the first contact
    /// comes with the ship near z = 29.
    /// </summary>
    const string Scene = """
        { "objects": [
          { "name": "Ship", "position": [0, 0.2, 0], "components": [
              { "type": "Rigidbody", "Mass": 20000, "Layer": "Boat" },
              { "type": "BoxCollider", "Size": [4, 1.2, 12] },
              { "type": "BoatController" },
              { "type": "StayCounter" } ] },
          { "name": "Zone", "position": [0, 0, 40], "components": [
              { "type": "BoxCollider", "IsTrigger": true, "Size": [14, 6, 10] } ] },
          { "name": "ChaseCam", "position": [0, 8, -16], "components": [
              { "type": "Camera", "Priority": 1 },
              { "type": "FollowCamera", "Target": "@/Ship" } ] } ] }
        """;

    /// <summary>
    /// The resting checks come before W is held, which proves that the count and the speed start at
    /// nothing. The camera starts at z = -16, so passing 5 means it followed.
    /// </summary>
    const string Script = """
        load dock
        wait 1
        expect field StayCounter.Stays = 0
        expect field BoatController.Speed < 1
        hold W 8
        until field StayCounter.Stays > 0 timeout 20
        expect field BoatController.Speed > 10
        expect field FollowCamera.Transform.Position.Z > 5
        """;

    [Fact]
    public void DrivingIntoTheTriggerIsSeenAndTheCameraFollows()
    {
        GameStatics.Reset();
        var root = Path.Combine(Path.GetTempPath(), "hf-boat-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes/build.json"), """{ "scenes": ["dock"] }""");
        File.WriteAllText(Path.Combine(root, "scenes/dock.scene.json"), Scene);
        try
        {
            var output = new StringWriter();
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder it loads from.
            using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(root) });
            var runner = new ScenarioRunner(new ScenarioRunnerOptions { Output = output });
            Assert.True(runner.TryLoad(Script, "boat.scenario", out var problem), problem);
            // The frame count is an upper limit; a script cut off by it leaves Finished false and
            // fails below with the captured output.
            new HeadlessHost().Run(engine, new HostOptions { Frames = 60 * 60 }, runner);
            Assert.True(runner.Finished && runner.ExitCode == 0, output.ToString());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
