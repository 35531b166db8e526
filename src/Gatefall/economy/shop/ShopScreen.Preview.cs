using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Tweening;
using StageCamera = Gatefall.Platform.Rendering.Camera;

namespace Gatefall.Economy;

public sealed partial class ShopScreen
{
    /// <summary>The stage made from <see cref="StageTemplate"/>; null when the template names none.</summary>
    public GameObject? Stage => m_stage;

    /// <summary>Wears <paramref name="item"/>'s skin, marks its cell and swaps the stage model behind a camera move.</summary>
    private void SetCurrent(CarSkinItemUI item)
    {
        Game.SkinManager.CurrentSkinId.Value = item.Data!.SkinId;
        SelectCells(item);
        ShowWornChange();
    }

    private void SelectCells(CarSkinItemUI item)
    {
        foreach (var cell in Cells(m_currPage)) cell.SetSelect(cell == item);
    }

    /// <summary>The camera leaves, the worn skin's model replaces the old one, and the camera comes back from the
    /// other side. A change during a move starts again from where the camera is.</summary>
    private void ShowWornChange()
    {
        if (m_changeCarSeq.IsActive()) m_changeCarSeq.Kill();
        if (Camera is null)
        {
            ShowWornModel();
            return;
        }
        var cam = Camera;
        m_changeCarSeq = Tween.Sequence()
            .Append(cam.DOLocalMoveX(CamX1, CamTime))
            .AppendCallback(ShowWornModel)
            .AppendCallback(() => cam.LocalPosition = cam.LocalPosition with { X = CamX3 })
            .Append(cam.DOLocalMoveX(CamX2, CamTime))
            .SetTarget(this)
            .OnComplete(() => m_changeCarSeq = default);
    }

    /// <summary>Replaces whatever stands on the stage with the worn skin's model.</summary>
    private void ShowWornModel()
    {
        if (CarRoot is null) return;
        CarRoot.DestroyChildren();
        if (Game.SkinManager.GetCurrSkinInfo()?.GetTemplate() is { } template) GameObject.Instantiate(template, CarRoot).Name = template.Name;
    }

    /// <summary>The name of the model standing on the stage (the newest: the one a destroyed model leaves at the end of its frame).</summary>
    public string? StageModelName => CarRoot is { } root && root.Children.LastOrDefault() is { } m ? m.GameObject.Name : null;

    private void BuildStage()
    {
        if (StageTemplate is null) return;
        // In the world, not under the interface: the stage's camera looks at it far from the maze.
        m_stage = GameObject.Instantiate(StageTemplate);
        Camera ??= m_stage.Transform.Find("Camera");
        CarRoot ??= m_stage.Transform.Find("CarRoot");
        FitStageView();
    }

    // The stage camera draws exactly where the screen leaves its window, whatever the window's size.
    private void FitStageView()
    {
        if (ModelView is null || Camera?.GameObject.GetComponent<StageCamera>() is not { } cam || Screen.Width <= 0 || Screen.Height <= 0) return;
        var r = ModelView.screenRect;
        cam.ViewportRect = new Rect(r.X / Screen.Width, r.Y / Screen.Height, r.Width / Screen.Width, r.Height / Screen.Height);
    }
}
