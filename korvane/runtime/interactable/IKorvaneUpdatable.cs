namespace Korvane;

/// <summary>Called every frame by its interactable, in the order it joined the interactable's per-frame list.</summary>
public interface IKorvaneUpdatable
{
    void OnUpdate();
}

/// <summary>Called after every physics step by its interactable.</summary>
public interface IKorvaneFixedUpdatable
{
    void OnFixedUpdate();
}

/// <summary>Called every frame after the per-frame walk by its interactable.</summary>
public interface IKorvaneLateUpdatable
{
    void OnLateUpdate();
}
