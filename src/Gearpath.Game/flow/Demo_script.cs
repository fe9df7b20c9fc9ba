using System.Collections;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Flow;

/// <summary>The tutorial sequencer: seven steps, each with its camera, its pointing hand and the bridges it hides.</summary>
public sealed class Demo_script : Component
{
    public const int StepCount = 7;

    public List<GameObject> Hand = [];
    public List<GameObject> Cam = [];
    public List<GameObject> Bridge = [];
    public int Current_Demo;
    public GameObject? Trigger;

    protected override void Start()
    {
        foreach (var hand in Hand)
        {
            if (hand != null)
            {
                foreach (var pointer in hand.GetComponentsInChildren<Hand_Ring_move>(includeInactive: true))
                {
                    pointer.PrepareWave();
                }
            }
        }
        var manager = MyManager.Instance;
        if (manager == null)
        {
            return;
        }
        manager.DemoScript = this;
        if (manager.Timer_Box != null)
        {
            manager.Timer_Box.SetActive(false);
        }
        if (manager.Cam_Obj != null)
        {
            manager.Cam_Obj.SetActive(false);
        }
    }

    /// <summary>The step routine of the current step: its camera at once, the earlier bridges hidden and its hand shown 1.5 s later.</summary>
    public IEnumerator Set_Demo()
    {
        SetAll(Cam, false);
        SetAll(Hand, false);
        SetAt(Cam, Current_Demo, true);
        yield return new WaitForSeconds(1.5f);
        // The step is read again: a step that began during the wait wins. Past the last step there is nothing to show.
        var step = Current_Demo;
        if (step >= StepCount)
        {
            yield break;
        }
        for (var i = 0; i < step; i++)
        {
            SetAt(Bridge, i, false);
        }
        SetAt(Hand, step, true);
    }

    public void DemoPlus()
    {
        Current_Demo++;
        if (Current_Demo >= StepCount)
        {
            Demo_Off();
            return;
        }
        StartCoroutine(Set_Demo());
        if (Current_Demo == 5 && Trigger != null)
        {
            Trigger.SetActive(true);
        }
    }

    public void Demo_Off() => SetAll(Hand, false);

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var item in objects)
        {
            if (item != null)
            {
                item.SetActive(active);
            }
        }
    }

    private static void SetAt(List<GameObject> objects, int index, bool active)
    {
        if (index >= 0 && index < objects.Count && objects[index] != null)
        {
            objects[index].SetActive(active);
        }
    }
}
