namespace Lumwick.Platform;

/// <summary>The state machines of an animator. Later layers are laid over earlier ones.</summary>
public sealed class AnimatorController : ConfigAsset, IValidated
{
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorLayer> layers = [];

    /// <summary>The clips of all states of all layers, each once, in the order in which they first appear.</summary>
    public AnimationClip[] AnimationClips =>
        [.. layers.SelectMany(layer => layer.states).Select(state => state.clip).OfType<AnimationClip>().Distinct()];

    void IValidated.OnValidate()
    {
        foreach (var layer in layers)
        {
            foreach (var transition in layer.states.SelectMany(state => state.transitions).Concat(layer.fromAnyState))
            {
                if (layer.Find(transition.to) is null)
                    throw new InvalidDataException($"The layer \"{layer.name}\" has no state \"{transition.to}\".");

                var unknown = transition.when.Find(condition => !parameters.Exists(known => known.name == condition.parameter));
                if (unknown is not null)
                    throw new InvalidDataException($"There is no parameter \"{unknown.parameter}\".");
            }
        }
    }
}

/// <summary>What a parameter of an animator holds.</summary>
public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A switch that the transition it causes turns off again.</summary>
    Trigger,
}

/// <summary>A value that scripts set and transitions test.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterKind kind;

    /// <summary>The first value; 1 is on.</summary>
    public float value;
}

/// <summary>One state machine, and how strongly it covers the layers before it.</summary>
public sealed class AnimatorLayer
{
    public string name = "";
    public float weight = 1;

    /// <summary>The layer starts in the first.</summary>
    public List<AnimatorState> states = [];

    /// <summary>Tried before a state's own transitions, in every state but the one that they lead to.</summary>
    public List<AnimatorTransition> fromAnyState = [];

    internal AnimatorState? Find(string stateName)
    {
        foreach (var state in states)
        {
            if (state.name == stateName)
                return state;
        }

        return null;
    }
}

/// <summary>A named clip with the ways out of it.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1;
    public List<AnimatorTransition> transitions = [];

    /// <summary>Told when the state begins, plays and ends; each animator plays copies of them.</summary>
    public List<StateMachineBehaviour> behaviours = [];
}

/// <summary>A way to another state, and when it is taken.</summary>
public sealed class AnimatorTransition
{
    public string to = "";

    /// <summary>The length of the cross-fade, in seconds.</summary>
    public float duration;

    /// <summary>
    /// The normalised time before which it is not taken. One with neither this nor a condition waits for the state's end.
    /// </summary>
    public float? exitTime;

    /// <summary>All must hold.</summary>
    public List<AnimatorCondition> when = [];
}

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorTest
{
    On,
    Off,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>A test of one parameter.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorTest test;
    public float value;

    internal bool HoldsFor(double actual) => test switch
    {
        AnimatorTest.On => actual != 0,
        AnimatorTest.Off => actual == 0,
        AnimatorTest.Greater => actual > value,
        AnimatorTest.Less => actual < value,
        AnimatorTest.Equal => actual == value,
        _ => actual != value,
    };
}
