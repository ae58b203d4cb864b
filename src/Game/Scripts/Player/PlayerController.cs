using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The hero's controller. Every physics step it turns the movement input (or a running forced
/// move's direction) into a change of the body's velocity: walking with gravity, where only the
/// horizontal input drives the body, or free flight when the body's gravity scale is 0. Jumps go
/// through the jump channel so every listening copy of the hero jumps together; interaction goes to
/// the interactable held by the interaction sensor. It obeys the control, gravity, jump and teleport
/// channels; a teleport destroys every entity not named "MainPlayer" (the hero's copies) and
/// marks the hero as arriving (<see cref="IsArriving"/>) for the physics step that follows it.
/// Channels are subscribed while enabled, the input facade's events from the first frame until
/// destroyed. A missing body leaves it idle and a missing sensor or channel only switches off what
/// needs it; each logs one warning when the controller is created.
public class PlayerController : Controller
{
    public const string HERO_NAME = "MainPlayer";

    /// Whether a collider is the hero's own solid body: not a sensor of it, not a copy, not a follower.
    public static bool IsHeroBody(Collider other) => other.IsAlive() && !other.Trigger && other.Entity.Name == HERO_NAME;

    public float gravityScale = 10f;
    public float acceleration = 80f;
    public float deceleration = 100f;
    public float groundSpeed = 7f;
    public float airSpeed = 3f;
    public float interactDistance = 0.5f;
    public Vector2 jumpForce = new(0, -7);
    public InteractTrigger? interactTrigger;

    public VoidEvent_SO? OverrideControlEvent_SO;
    public VoidEvent_SO? RegainControlEvent_SO;
    public VoidEvent_SO? GravityEvent_SO;
    public VoidEvent_SO? NoGravityEvent_SO;
    public VoidEvent_SO? JumpEvent_SO;
    public Vector3Event_SO? TeleportEvent_SO;

    public GameInput? gameInput;

    /// The facing direction, read by <see cref="GetInputX"/> and <see cref="GetInputY"/>.
    public Vector2 lastDirection;

    /// The direction of the running forced move; zero when none runs.
    public Vector2 forceMoveDirection;

    private GameInput? subscribedInput;

    /// The frame of the latest use of an interactable; none before the first.
    private long? usedFrame;

    /// The physics step count at the latest teleport; none before the first.
    private long? teleportStep;

    /// Whether the trigger regions this character overlaps now are where a teleport put it, not
    /// where it went: true from a teleport through the first physics step after it, the step whose
    /// overlaps are the first found at the new place.
    public bool IsArriving => teleportStep is { } step && World is { } world && world.Clock.PhysicsStepCount <= step + 1;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (interactTrigger is null)
            WarnMissing(nameof(interactTrigger), "InteractTrigger", "moves but neither interacts nor places a sensor");
        if (OverrideControlEvent_SO is null) WarnMissing(nameof(OverrideControlEvent_SO), "channel", "cannot have control taken");
        if (RegainControlEvent_SO is null) WarnMissing(nameof(RegainControlEvent_SO), "channel", "cannot be given control back");
        if (GravityEvent_SO is null) WarnMissing(nameof(GravityEvent_SO), "channel", "does not hear gravity switched on");
        if (NoGravityEvent_SO is null) WarnMissing(nameof(NoGravityEvent_SO), "channel", "does not hear gravity switched off");
        if (JumpEvent_SO is null) WarnMissing(nameof(JumpEvent_SO), "channel", "cannot jump");
        if (TeleportEvent_SO is null) WarnMissing(nameof(TeleportEvent_SO), "channel", "cannot be teleported");
    }

    protected override void OnEnabled()
    {
        ListenWhileEnabled(OverrideControlEvent_SO, OverrideControl);
        ListenWhileEnabled(RegainControlEvent_SO, RegainControl);
        ListenWhileEnabled(GravityEvent_SO, Gravity);
        ListenWhileEnabled(NoGravityEvent_SO, NoGravity);
        ListenWhileEnabled(JumpEvent_SO, JumpEvent);
        ListenWhileEnabled(TeleportEvent_SO, Teleport);
    }

    protected override void OnFirstFrame()
    {
        gameInput ??= GameInput.Instance;
        if (gameInput is null) return;
        subscribedInput = gameInput;
        gameInput.OnInteractAction += GameInput_OnInteractAction;
        gameInput.OnJumpAction += GameInput_OnJumpAction;
    }

    protected override void OnDestroyed()
    {
        if (subscribedInput is null) return;
        subscribedInput.OnInteractAction -= GameInput_OnInteractAction;
        subscribedInput.OnJumpAction -= GameInput_OnJumpAction;
        subscribedInput = null;
    }

    protected override void EveryPhysicsStep()
    {
        var input = MovementVectors.IsZero(forceMoveDirection) ? GetLastInput() : forceMoveDirection;
        HandleMovement(input);
    }

    /// One physics step of movement along <paramref name="inputVector2"/>.
    public void HandleMovement(Vector2 inputVector2)
    {
        if (rb is null) return;
        var dt = World!.Clock.PhysicsStepLength;
        if (IsNoGravity()) Fly(inputVector2, dt);
        else Walk(inputVector2, dt);
    }

    private void Fly(Vector2 input, float dt)
    {
        var v = rb!.Velocity;
        if (MovementVectors.IsZero(input))
        {
            var slowing = deceleration * dt;
            v = v.LengthSquared() > slowing ? v - MovementVectors.Normalize(v) * slowing : Vector2.Zero;
        }
        else
        {
            lastDirection = input;
            PlaceSensor(input);
            v += input * acceleration * dt;
        }
        rb.Velocity = v;
        if (v.LengthSquared() > groundSpeed * groundSpeed) rb.Velocity = v * groundSpeed / v.Length();
    }

    private void Walk(Vector2 input, float dt)
    {
        var v = rb!.Velocity;
        var horizontal = new Vector2(input.X, 0);
        if (MovementVectors.IsZero(horizontal))
        {
            var slowing = deceleration * dt;
            v.X = MathF.Abs(v.X) <= slowing ? 0 : v.X - MathF.Sign(v.X) * slowing;
            rb.Velocity = v;
            return;
        }

        var direction = MovementVectors.Normalize(horizontal);
        lastDirection = direction;
        PlaceSensor(input);
        v += direction * acceleration * dt;
        var cap = IsNoGravity() || feetTouchingSouth ? groundSpeed : airSpeed;
        v.X = Math.Clamp(v.X, -cap, cap);
        rb.Velocity = v;
    }

    /// Puts the interaction sensor ahead of the hero along the input.
    private void PlaceSensor(Vector2 input)
    {
        if (interactTrigger is null) return;
        interactTrigger.Transform.Position = Transform.Position + new Vector3(input.X, input.Y, 0) * interactDistance;
    }

    /// Turns the hero to <paramref name="direction"/> and, for a positive time, moves it that way
    /// for <paramref name="time"/> seconds of frame time whatever the input says.
    public void HandleFlowchartMove(Vector2 direction, float time)
    {
        lastDirection = direction;
        if (time > 0) StartRoutine(MoveTo(direction, time));
    }

    private IEnumerator<Wait> MoveTo(Vector2 direction, float time)
    {
        forceMoveDirection = direction;
        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return Wait.Frame;
            elapsed += World!.Clock.DeltaTime;
        }
        forceMoveDirection = Vector2.Zero;
    }

    public Vector3 GetVelocity() => rb is null ? Vector3.Zero : new Vector3(rb.Velocity, 0);

    public void OverrideControl() => gameInput?.Disable();

    public void RegainControl() => gameInput?.Enable();

    public void Gravity()
    {
        if (rb is null) return;
        rb.GravityScale = gravityScale;
        rb.Velocity = rb.Velocity with { Y = 0 };
    }

    public void NoGravity()
    {
        if (rb is null) return;
        rb.GravityScale = 0;
        rb.Velocity = rb.Velocity with { Y = 0 };
    }

    /// A jump of this character, heard on the jump channel; an interactable in reach that can be
    /// used takes precedence (jump and interact may share a button), also once this frame's press
    /// has used it (a used bug spot or lever is no longer usable when the jump arrives).
    public void JumpEvent()
    {
        if (rb is null || IsNoGravity() || UsedThisFrame) return;
        if (interactTrigger?.GetInteractable() is { } held && held.CanInteract()) return;
        rb.Velocity = jumpForce;
        feetTouchingSouth = false;
    }

    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        rb?.Teleport(new Vector2(position.X, position.Y));
        teleportStep = World?.Clock.PhysicsStepCount;
        if (Entity.Name != HERO_NAME) World!.DestroyNow(Entity);
    }

    public void GameInput_OnJumpAction(object? sender, EventArgs e)
    {
        if (IsNoGravity() || !feetTouchingSouth || UsedThisFrame) return;
        JumpEvent_SO?.RaiseEvent();
    }

    public void GameInput_OnInteractAction(object? sender, EventArgs e)
    {
        if (interactTrigger?.GetInteractable() is not { } held || !held.CanInteract()) return;
        usedFrame = World?.Clock.FrameCount;
        held.Interact();
    }

    private bool UsedThisFrame => usedFrame is { } frame && frame == World?.Clock.FrameCount;

    public override Vector2 GetLastInput() => gameInput?.GetMovementVector2Normalized() ?? Vector2.Zero;

    public override float GetInputX() => lastDirection.X;

    public override float GetInputY() => lastDirection.Y;

    public override bool GetIsMoving() => rb is not null && !MovementVectors.Approximately(rb.Velocity.LengthSquared(), 0);
}
