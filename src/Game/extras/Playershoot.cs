/*
 * Moves, then turns, then fires, all within OnFrame, so a step uses the facing from before this
 * frame's mouse movement while a shot uses the one after it. Yaw and pitch live in rotY and rotX,
 * and the rotation is rebuilt from them each frame with no roll. Shot power stays between 1 and
 * 10.
 */
using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Game.extras;

/// <summary>A free-look viewer that walks with the movement axes and fires projectiles of adjustable power.</summary>
public sealed class Playershoot : Behaviour
{
    [SceneField] private Transform? bulletTemplate = null;
    public int shotPower = 2;
    public TextLabel? shotPowerText;
    private readonly float mouseSensitivity = 100f;
    private readonly float clampAngle = 80f;
    private float rotY;
    private float rotX;
    public float movespeed = 2f;

    protected override void OnStart()
    {
        // Starts from the placed angles, so the view does not jump on the first frame.
        var euler = Transform.LocalAngles;
        rotY = euler.Y;
        rotX = euler.X;
        Input.CursorLocked = true;
        shotPower = Math.Clamp(shotPower, 1, 10);
        ShowShotPower();
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        var forward = Transform.Forward;
        var right = Transform.Right;
        // Forward includes the pitch, so walking while looking up also climbs.
        Transform.Position += (forward * Input.Axis("Vertical") + right * Input.Axis("Horizontal")) * dt * movespeed;

        rotY += Input.Axis("Mouse X") * mouseSensitivity * dt;
        rotX -= Input.Axis("Mouse Y") * mouseSensitivity * dt;
        // Stopping at 80 degrees keeps the view from tipping over the vertical.
        rotX = Math.Clamp(rotX, -clampAngle, clampAngle);
        Transform.Rotation = Rotation.FromAngles(rotX, rotY, 0f);

        if (Input.Pressed(0))
        {
            // A press also takes the cursor back after Escape released it, and still fires.
            Input.CursorLocked = true;
            if (bulletTemplate is not null)
            {
                var shot = Scene!.Spawn(bulletTemplate.SceneObject, Transform.Position, Transform.Rotation);
                shot.Get<Bullet>()?.Shoot(shotPower * 2);
            }
        }

        if (Input.EscapeWentDown)
        {
            Input.CursorLocked = !Input.CursorLocked;
        }

        float wheel = Input.Axis("Mouse ScrollWheel");
        if (wheel != 0f)
        {
            // One step per frame however far the wheel turned; it comes after firing, so it counts
            // from the next shot.
            shotPower += wheel > 0f ? 1 : -1;
            shotPower = Math.Clamp(shotPower, 1, 10);
            ShowShotPower();
        }
    }

    private void ShowShotPower()
    {
        if (shotPowerText is not null)
        {
            shotPowerText.Text = shotPower.ToString(CultureInfo.InvariantCulture) + " (Scroll to change)";
        }
    }
}
