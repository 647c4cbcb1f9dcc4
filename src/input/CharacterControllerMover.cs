using System.Numerics;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;

namespace TopCover.Input;

/// <summary>
/// Walks a character on the ground in the joystick's direction with the character controller on its object,
/// turns <see cref="lookObject"/> towards the walk, applies gravity and a requested jump, and feeds the walk's
/// strength to <see cref="animator"/> as "speed".
/// </summary>
public class CharacterControllerMover : Component
{
    private const string SpeedParameter = "speed";

    public Vector3 playerVelocity;
    public Vector3 direction;
    public bool groundedPlayer;
    public float playerSpeed = 2f;
    public float jumpHeight = 1f;
    public float gravityValue = -9.81f;
    public Vector3 move;
    public float magnitude;
    public CharacterController? controller;
    public bool jump;
    public SceneObject? lookObject;
    public float speedSmoothing = 0.25f;
    public AnimationController? animator;
    public bool movementActive = true;

    /// <summary>The joystick's direction becomes the walk on the ground plane, while movement is on.</summary>
    public void OnInputUI(Vector2 directionUI, bool firstTouch)
    {
        if (movementActive)
            direction = new Vector3(directionUI.X, 0f, directionUI.Y);
    }

    protected override void OnCreated()
    {
        // The mover cannot walk without a controller, so one comes with it.
        if (GetComponent<CharacterController>() == null)
            SceneObject.AddComponent<CharacterController>();
    }

    protected override void OnEnabled() => JoystickControler.GetJoystick += OnInputUI;

    protected override void OnDisabled() => JoystickControler.GetJoystick -= OnInputUI;

    protected override void OnStart() => controller = GetComponent<CharacterController>();

    protected override void OnUpdate()
    {
        if (!movementActive || controller == null)
            return;
        var dt = Time.DeltaTime;

        groundedPlayer = controller.IsGrounded;
        if (groundedPlayer && playerVelocity.Y < 0f)
            playerVelocity.Y = 0f;

        move = direction;
        controller.Move(move * dt * playerSpeed);

        if (lookObject != null)
        {
            var length = move.Length();
            var toward = length > 1e-5f ? move / length : Vector3.Zero;
            var forward = lookObject.Transform.Forward;
            // A three-quarter step towards the walk each frame; with no input the facing stays.
            lookObject.Transform.Forward = forward + (toward - forward) * 0.75f;
        }

        if (jump && groundedPlayer)
        {
            jump = false;
            playerVelocity.Y += MathF.Sqrt(jumpHeight * -3f * gravityValue);
        }

        playerVelocity.Y += gravityValue * dt;
        controller.Move(playerVelocity * dt);

        magnitude = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));

        if (animator != null)
        {
            var speed = animator.GetFloat(SpeedParameter);
            animator.SetFloat(SpeedParameter, speed + (magnitude - speed) * System.Math.Clamp(speedSmoothing, 0f, 1f));
        }
    }
}
