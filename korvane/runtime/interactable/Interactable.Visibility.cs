using System.Collections;
using Engine;
using Engine.Rendering;
using Korvane.API;

namespace Korvane;

public sealed partial class Interactable
{
    /// <summary>
    /// Shows or hides the interactable. Showing activates the root (its first activation wakes it);
    /// hiding gives the layers and texture back at once and deactivates the root only once its tree has
    /// streamed and no script instantiation is pending.
    /// </summary>
    public void InteractableSetActive(bool isActive)
    {
        if (Phase == TeardownPhase.Destroyed || isActive == this.isActive) return;
        this.isActive = isActive;
        if (isActive)
        {
            gameObject.SetActive(true);
            OnVisible();
        }
        else
            OnUnvisible();
        if (gameObject.activeInHierarchy)
        {
            if (interactableSetActiveCo is not null) StopCoroutine(interactableSetActiveCo);
            interactableSetActiveCo = StartCoroutine(SetActiveCo(isActive));
        }
        else
            Log.Error("Active in hierarchy: " + gameObject.activeInHierarchy + "is Active: " + isActive, this);
    }

    IEnumerator SetActiveCo(bool isActive)
    {
        while (!IsStreamCompleted || progressList.Count > 0)
            yield return null;
        if (!isActive) gameObject.SetActive(false);
    }

    /// <summary>The camera's render texture; in Platform mode a camera without one is lent a pooled texture first.</summary>
    public RenderTexture? GetRenderTexture()
    {
        if (InteractableCamera is not { } camera) return null;
        if (camera.targetTexture is null) loan.LendTexture();
        return camera.targetTexture;
    }

    void OnVisible()
    {
        loan.Borrow();
        monoChild?.SetLayers();
        OnBecomeVisible?.Invoke();
    }

    void OnUnvisible()
    {
        loan.GiveBack();
        OnBecomeUnvisible?.Invoke();
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        PlayerPrefsHelper.LoadInteractableData(SavedDataName);
        OnVisible();
        CoroutineManager.ResumeAllCoroutines();
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        CoroutineManager.PauseAllCoroutines();
        OnUnvisible();
        PlayerPrefsHelper.UnloadInteractableData(SavedDataName, saveInteractableData: true);
    }
}
