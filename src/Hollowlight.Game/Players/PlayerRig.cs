using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Players;

/// <summary>The layers the player's world is built on, and the masks of <see cref="LayerData"/> made from them.</summary>
public static class PlayerLayers
{
    public const int Ground = 8;
    public const int Item = 9;
    public const int Player = 10;
    public const int Drone = 11;
    public const string GroundName = "Ground";
    public const string PlayerName = "Player";
    public const string DroneName = "Drone";

    /// <summary>Names the layers on the engine and fills <paramref name="data"/>: the walk treats the default and ground layers as ground; the crosshair sees everything but the player's and the drone's bodies.</summary>
    public static void Install(GameEngine engine, LayerData data)
    {
        engine.Layers.SetName(Ground, GroundName);
        engine.Layers.SetName(Item, Constant.Item);
        engine.Layers.SetName(Player, PlayerName);
        engine.Layers.SetName(Drone, DroneName);
        data.Ground = new LayerMask((1 << 0) | (1 << Ground));
        data.Item = LayerMask.Of(Item);
        data.Crosshair = new LayerMask(~((1 << Player) | (1 << Drone)));
        data.Charactor = LayerMask.Of(Player);
    }
}

/// <summary>What <see cref="PlayerRig.Build"/> made.</summary>
public sealed class PlayerRigParts
{
    public Player Player { get; internal set; } = null!;
    public PlayerController Controller { get; internal set; } = null!;
    public CharacterMovement Movement { get; internal set; } = null!;
    public CameraControl Camera { get; internal set; } = null!;
    public Camera Eye { get; internal set; } = null!;
    public HeadBob Bob { get; internal set; } = null!;
    public PlayerCollision Sensor { get; internal set; } = null!;
    public DroneController Drone { get; internal set; } = null!;
    public CameraDroneControl DroneCamera { get; internal set; } = null!;
    public DroneCollision DroneSensor { get; internal set; } = null!;
    public CameraControllerManager Switcher { get; internal set; } = null!;
    public Crosshair Crosshair { get; internal set; } = null!;
}

/// <summary>
/// Builds the player as a gameplay scene carries it: the walking body with its look camera at eye height, hands,
/// kill sensor and animator; the parked drone with its own camera; the camera switcher and the crosshair. Call it
/// with the scene's <see cref="GameManager"/>, which gets the camera switcher (inside a build its <c>ins</c> is not set yet).
/// </summary>
public static class PlayerRig
{
    /// <summary>Eye height of our body, metres (the capsule is 1.8 m tall).</summary>
    public const float EyeHeight = 1.62f;

    public static PlayerRigParts Build(Vector3 position, float yawDegrees, InputControl? input, CameraInputHandle? lookArea, GameManager? registry = null, Transform? parent = null)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        try
        {
            return BuildCore(position, yawDegrees, input, lookArea, registry ?? GameManager.ins, parent);
        }
        finally
        {
            engine.EndBuild();
        }
    }

    /// <summary>The player's animator: "Forward" and "OnGround" driven by the walk, the scripted triggers of the chapters.</summary>
    public static AnimatorController Animations()
    {
        var c = new AnimatorController("Player")
            .AddFloat(Constant.Forward)
            .AddBool(Constant.OnGround, true)
            .AddTrigger(Constant.IsShake)
            .AddTrigger(Constant.IsClimb)
            .AddTrigger(Constant.IsWakeUp);
        c.DefaultState = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        return c;
    }

    /// <summary>Radius of the drone's contact sensor, metres (its capsule is 0.25).</summary>
    public const float DroneSensorRadius = 0.42f;

    /// <summary>Name of the drone's model object that its start-up animation moves.</summary>
    public const string DroneBodyPath = "Body";

    /// <summary>
    /// The drone's animator: parked ("Off") until the trigger "isActive" spins it up ("StartUp": the body lifts off
    /// its skids and settles), then it hovers with a slow bob.
    /// </summary>
    public static AnimatorController DroneAnimations()
    {
        var off = new AnimationClip("Off", 1f, loop: true);
        off.Position(DroneBodyPath).Add(0f, Vector3.Zero).Add(1f, Vector3.Zero);
        var startUp = new AnimationClip("StartUp", 1f);
        startUp.Position(DroneBodyPath).Add(0f, Vector3.Zero).Add(0.6f, new Vector3(0f, 0.06f, 0f)).Add(1f, new Vector3(0f, 0.02f, 0f));
        var hover = new AnimationClip("Hover", 2f, loop: true);
        hover.Position(DroneBodyPath).Add(0f, new Vector3(0f, 0.02f, 0f)).Add(1f, new Vector3(0f, -0.01f, 0f)).Add(2f, new Vector3(0f, 0.02f, 0f));
        var c = new AnimatorController("Drone").AddTrigger(Constant.isActive);
        var offState = c.AddState("Off", off);
        var startState = c.AddState("StartUp", startUp);
        var hoverState = c.AddState("Hover", hover);
        c.DefaultState = offState;
        offState.AddTransition(startState).WhenTrigger(Constant.isActive).WithDuration(0f);
        hoverState.AddTransition(startState).WhenTrigger(Constant.isActive).WithDuration(0f);
        startState.AddTransition(hoverState).WithExitTime(1f).WithDuration(0.2f);
        return c;
    }

    private static PlayerRigParts BuildCore(Vector3 position, float yaw, InputControl? input, CameraInputHandle? lookArea, GameManager? registry, Transform? parent)
    {
        var parts = new PlayerRigParts();
        var body = new GameObject("Player", parent) { Tag = "Player", Layer = PlayerLayers.Player };
        body.Transform.Position = position;
        body.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        var capsule = body.AddComponent<CharacterController>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.StepOffset = 0.35f;
        var movement = body.AddComponent<CharacterMovement>();
        // Weighty, never floaty: firm gravity, a short hop, a quick but not instant start and stop.
        movement.Gravity = new Vector3(0f, -20f, 0f);
        movement.JumpHeight = 1.1f;
        movement.MaxAcceleration = 28f;
        movement.BrakingDeceleration = 36f;
        movement.AirControl = 0.6f;
        movement.MaxFallSpeed = 30f;
        var animator = body.AddComponent<Animator>();
        animator.Controller = Animations();
        var controller = body.AddComponent<PlayerController>();
        controller._character = movement;
        controller.playerData = new CharactorData();
        controller.inputControl = input;
        controller.animator = animator;
        controller.height = EyeHeight;
        controller.timeSprint = 10f;
        var player = body.AddComponent<Player>();
        player.playerController = controller;

        var eye = new GameObject("Eye", body.Transform) { Layer = PlayerLayers.Player };
        eye.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var look = eye.AddComponent<CameraControl>();
        var bobGo = new GameObject("Bob", eye.Transform) { Layer = PlayerLayers.Player };
        var cam = bobGo.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.NearClip = 0.05f;
        cam.FarClip = 60f;
        bobGo.AddComponent<DisplayFieldOfView>();
        var bob = bobGo.AddComponent<HeadBob>();
        bob.movement = movement;
        look.m_camera = cam;
        look.audioListener = bobGo.AddComponent<AudioListener>();
        controller.cameracontrol = look;

        for (int i = 0; i < 2; i++)
        {
            var hand = new GameObject(i == 0 ? "HandRight" : "HandLeft", eye.Transform);
            hand.Transform.LocalPosition = new Vector3(i == 0 ? 0.28f : -0.28f, -0.3f, 0.45f);
            player.handTransforms.Add(hand.Transform);
        }

        var clearance = body.AddComponent<CameraClearance>();
        clearance.player = player;
        clearance.character = capsule;
        clearance.eye = bobGo.Transform;

        var sensorGo = new GameObject("PlayerCollision", body.Transform) { Layer = PlayerLayers.Player };
        var trigger = sensorGo.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f;
        trigger.Height = 1.8f;
        trigger.Center = new Vector3(0f, 0.9f, 0f);
        parts.Sensor = sensorGo.AddComponent<PlayerCollision>();

        var droneGo = new GameObject("Drone", parent) { Layer = PlayerLayers.Drone };
        droneGo.Transform.Position = position + new Vector3(0f, 1f, 0f) + Vector3.Transform(new Vector3(0.8f, 0f, 0.8f), body.Transform.Rotation);
        droneGo.Transform.Rotation = body.Transform.Rotation;
        var droneCapsule = droneGo.AddComponent<CharacterController>();
        droneCapsule.Radius = 0.25f;
        droneCapsule.Height = 0.5f;
        droneCapsule.Center = Vector3.Zero;
        droneCapsule.StepOffset = 0f;
        // Parked: the mover comes on when the drone is flown (or teleported).
        droneCapsule.Enabled = false;
        var drone = droneGo.AddComponent<DroneController>();
        drone.characterController = droneCapsule;
        drone.audioSource = droneGo.AddComponent<AudioSource>();
        drone.audioSource.PlayOnAwake = false;
        drone.audioSource.Clip = DroneHum.Clip;
        drone.audioSource.SpatialBlend = 1f;
        var droneAnimator = droneGo.AddComponent<Animator>();
        droneAnimator.Controller = DroneAnimations();
        drone.animator = droneAnimator;
        // The contact sensor reaches a little past the capsule, so it meets what the capsule is stopped by.
        var droneSensorGo = new GameObject("DroneCollision", droneGo.Transform) { Layer = PlayerLayers.Drone };
        var droneTrigger = droneSensorGo.AddComponent<SphereCollider>();
        droneTrigger.Radius = DroneSensorRadius;
        droneTrigger.IsTrigger = true;
        var droneSensor = droneSensorGo.AddComponent<DroneCollision>();
        droneSensor.drone = drone;
        parts.DroneSensor = droneSensor;
        var droneEye = new GameObject("DroneCamera", droneGo.Transform) { Layer = PlayerLayers.Drone };
        var droneLook = droneEye.AddComponent<CameraDroneControl>();
        droneLook.droneRoot = droneGo.Transform;
        var droneCam = droneEye.AddComponent<Camera>();
        droneCam.FieldOfView = 80f;
        droneCam.NearClip = 0.03f;
        droneCam.FarClip = 60f;
        // The drone's lens stays wider than the eye by the same margin whatever the player chose.
        droneEye.AddComponent<DisplayFieldOfView>().Offset = 10f;
        droneLook.m_camera = droneCam;
        droneLook.audioListener = droneEye.AddComponent<AudioListener>();
        droneLook.SetLive(false);
        drone.cameracontrol = droneLook;
        player.droneController = drone;

        var switcherGo = new GameObject("CameraControllerManager", parent);
        var switcher = switcherGo.AddComponent<CameraControllerManager>();
        switcher.cameraControl = look;
        switcher.m_cameraInputHandle = lookArea;
        if (registry is not null && !registry.IsDestroyed) registry.cameraController = switcher;

        var crosshairGo = new GameObject("Crosshair", parent);
        var crosshair = crosshairGo.AddComponent<Crosshair>();
        crosshair._camera = cam;

        if (input is not null) input.player = player;

        parts.Player = player;
        parts.Controller = controller;
        parts.Movement = movement;
        parts.Camera = look;
        parts.Eye = cam;
        parts.Bob = bob;
        parts.Drone = drone;
        parts.DroneCamera = droneLook;
        parts.Switcher = switcher;
        parts.Crosshair = crosshair;
        return parts;
    }
}
