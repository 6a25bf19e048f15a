namespace Engine.Input;

public sealed partial class InputAction
{
    /// <summary>What a listener of an action's notices is told: which action, in which phase, through which control.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputActionPhase phase, string control, double time, double startTime)
        {
            this.action = action;
            this.phase = phase;
            this.control = control;
            this.time = time;
            this.startTime = startTime;
        }

        public InputAction action { get; }
        public InputActionPhase phase { get; }

        /// <summary>The name of the control that drove the action ("w", "leftButton"), or "" when none did.</summary>
        public string control { get; }

        /// <summary>Unscaled seconds since the loop started, when the notice was raised.</summary>
        public double time { get; }

        /// <summary>When the current press or hold began.</summary>
        public double startTime { get; }

        public double duration => time - startTime;
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;

        public TValue ReadValue<TValue>() where TValue : struct => action.ReadValue<TValue>();
    }
}
