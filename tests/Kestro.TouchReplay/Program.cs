using System.Globalization;
using System.Text;
using Kestro;
using Kestro.Content.Ai;
using Kestro.Engine;
using Kestro.TouchReplay;

// Drives three race cars past a slow one on the test track, headless and at a fixed step, so that they rub, and
// prints how many times cars touched and then every body's pose and velocity as exact bits. A test runs it in two
// fresh processes: anything seeded per process (string and pair-table hashes) that leaks into the simulation shows
// as a difference between the two prints.
const int DefaultSteps = 450;
var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultSteps;

using var track = new TestTrackRacing();
var test = track.Test;
var host = track.Host;
var cars = track.Cars;

var touches = 0;
var slowConfig = AiDriverTuning.Race("Pickup");
slowConfig.AIConfig.MaxSpeed = 9f;
track.Drive(1, new RaceAIControl { AIConfigAsset = slowConfig }, 150f, 0f);
int[] fast = { 4, 7, 3 };
for (var i = 0; i < fast.Length; i++)
{
    var name = cars[fast[i]].VehicleName;
    track.Drive(fast[i], new RaceAIControl { AIConfigAsset = AiDriverTuning.Race(name), OvertakeRandom = new RandomSource(i) }, 100f - 22f * i, i % 2 == 0 ? -2.4f : 2.4f);
    cars[fast[i]].CollisionAction += (_, c) => { if (c.Collider.Object.Layer == Layers.Vehicles) touches++; };
}
test.Run(steps);
test.FailOnUnexpectedErrors();

var report = new StringBuilder();
report.Append("touches ").Append(touches).Append('\n');
foreach (var body in host.ActiveScene.FindComponents<RigidBody>())
{
    report.Append(body.Object.Name);
    var o = body.Object;
    Bits(report, o.Position.X, o.Position.Y, o.Position.Z, o.Rotation.X, o.Rotation.Y, o.Rotation.Z, o.Rotation.W);
    Bits(report, body.Velocity.X, body.Velocity.Y, body.Velocity.Z, body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z);
    report.Append('\n');
}
Console.Out.Write(report.ToString());
return 0;

static void Bits(StringBuilder to, params float[] values)
{
    foreach (var v in values) to.Append(' ').Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture));
}
