// The framework and engine types that scripts reach through generated wrappers. The generator
// (referenced as an analyzer) emits TWrap.Register for each and puts it into the table of
// wrappers by name, which "RegisterWrapModule" and the state holders use.
//
// Left out on purpose: CSecure (keys and the console code), the injection points of services
// (time source, ping service, thread posters, platform activity), the frame driver's own entries
// (input frames, application start-up options) and members scripts must not reach.
using Vesko;

// Script-facing core services.
[assembly: VeskoWrap(typeof(Client.Core.CApkVersion))]
[assembly: VeskoWrap(typeof(Client.Core.GlobalPath), Exclude = new[] { "SetBaseFolders" })]
[assembly: VeskoWrap(typeof(Client.Core.GameConfig), Exclude = new[] { "UnlockConsole" })]
[assembly: VeskoWrap(typeof(Client.Core.GlobalConfigure), Exclude = new[] { "p_path_setting" })]
[assembly: VeskoWrap(typeof(Client.Core.GlobalLanguage))]
[assembly: VeskoWrap(typeof(Client.Core.IniFile))]
[assembly: VeskoWrap(typeof(Client.Core.DebugConsole), Exclude = new[] { "HandleLog", "udpSender", "ResetScreenState", "GestureWatcher" })]
[assembly: VeskoWrap(typeof(Client.Core.DebugConsole.LogLevel), Name = "LogLevel")]
[assembly: VeskoWrap(typeof(Client.Core.DebugConsole.ErrorLevel), Name = "ErrorLevel")]
[assembly: VeskoWrap(typeof(Client.Core.DebugConsole.BoardState), Name = "BoardState")]
[assembly: VeskoWrap(typeof(Client.Core.CTimer), Exclude = new[] { "onUpdate", "release" })]
[assembly: VeskoWrap(typeof(Client.Core.TimerBase))]
[assembly: VeskoWrap(typeof(Client.Core.CTime), Exclude = new[] { "update", "Release" })]
[assembly: VeskoWrap(typeof(Client.Core.CTimeScale))]
[assembly: VeskoWrap(typeof(Client.Core.InterValueNode))]
[assembly: VeskoWrap(typeof(Client.Core.CgUtil))]
[assembly: VeskoWrap(typeof(Client.Core.CMathX))]
[assembly: VeskoWrap(typeof(Client.Core.EasingCurve))]
[assembly: VeskoWrap(typeof(Client.Core.Vec3EasingCurve))]
[assembly: VeskoWrap(typeof(Client.Core.CNumber))]
[assembly: VeskoWrap(typeof(Client.Core.Helper))]
[assembly: VeskoWrap(typeof(Client.Core.CRectPoly))]
[assembly: VeskoWrap(typeof(Client.Core.CTreskString))]
[assembly: VeskoWrap(typeof(Client.Core.NodeObjecter))]
[assembly: VeskoWrap(typeof(Client.Core.SampleDestory))]
[assembly: VeskoWrap(typeof(Client.Core.ThreadRun))]
[assembly: VeskoWrap(typeof(Client.Core.CRoot))]

// Callback types: Lua functions convert to them.
[assembly: VeskoWrap(typeof(Client.Core.FUNCTION_CALL))]
[assembly: VeskoWrap(typeof(Client.Core.EVENT_ELEMENT))]
[assembly: VeskoWrap(typeof(Client.Core.EVENT_VOID))]
[assembly: VeskoWrap(typeof(Client.Core.INVOKE_VOID))]
[assembly: VeskoWrap(typeof(Client.Core.INVOKE_PARAM))]
[assembly: VeskoWrap(typeof(Client.Core.Thread_Run_Func))]
[assembly: VeskoWrap(typeof(Client.Net.HttpRequsetCallback))]
[assembly: VeskoWrap(typeof(Client.Net.PingCallback))]

// Script host and network.
[assembly: VeskoWrap(typeof(Client.Script.MsgNode))]
[assembly: VeskoWrap(typeof(Client.Net.ConnectState))]
[assembly: VeskoWrap(typeof(Client.Net.SOCKET_ERRORCODE))]
[assembly: VeskoWrap(typeof(Client.Net.SOCKET_STATE))]
[assembly: VeskoWrap(typeof(Client.Net.CNetworkMonitor), Exclude = new[]
{
    "MAGIC_NUM", "RECEIVE_SIZE", "IDLE_SLEEP_MS", "SETTINGS_SECTION", "MainDelegateCall", "Framing", "IsRunning",
    "SocketCount", "PendingSendCount", "ReadSettings", "TimerCallBack", "_get_checksum", "next", "getSocketByAddr",
    "getStructBySocket", "CloseSocket", "ParseIPType", "getIPAddress", "initLuaScript", "execute", "executeLuaCall",
    "Execute_init", "Execute_protocol", "Execute_eventDispatch",
})]
[assembly: VeskoWrap(typeof(Client.Net.CHttpHelper), Exclude = new[] { "Pinger", "NetworkThreadCalls", "MainThreadCalls" })]
[assembly: VeskoWrap(typeof(Client.Platform.SDKEnter), Exclude = new[] { "Activity", "PlaceUnder" })]
[assembly: VeskoWrap(typeof(Client.Update.CFileChecker), Exclude = new[] { "_dicCheckFilePtr", "_lstFreeFilePtr", "_Lock" })]
[assembly: VeskoWrap(typeof(Client.Update.CGameUpdate), Exclude = new[] { "_progressPool", "_disUpdatePacakge" })]
[assembly: VeskoWrap(typeof(Client.Update.CGameFile))]
[assembly: VeskoWrap(typeof(Client.Update.CGameFile.HANDLE_PROGRESS), Name = "HANDLE_PROGRESS")]
[assembly: VeskoWrap(typeof(Client.Update.CGameFileUpdate), Exclude = new[] { "m_dic_files", "m_lst_folders", "ExpectedMd5Of", "thread_update_file" })]
[assembly: VeskoWrap(typeof(Client.Update.CGameVersion), Exclude = new[] { "mDicUpdateFileList", "getNeedUpdateList", "parseUpdateText" })]
[assembly: VeskoWrap(typeof(Client.Update.WebDownloader), Exclude = new[] { "_Response" })]
[assembly: VeskoWrap(typeof(Client.Update.ProgressInfo))]
[assembly: VeskoWrap(typeof(Client.UI.CText), Exclude = new[] { "HandleVertex", "ApplyGradient", "ChangeColor" })]

// Resources, layer A.
[assembly: VeskoWrap(typeof(Client.Resources.CModuleManager))]
[assembly: VeskoWrap(typeof(Client.Resources.CBundleSourceManager))]
[assembly: VeskoWrap(typeof(Client.Resources.CAssetBundleDataManager), Exclude = new[] { "checkFileExist" })]
[assembly: VeskoWrap(typeof(Client.Resources.CSourcePool))]
[assembly: VeskoWrap(typeof(Client.Resources.CSourceCounter))]
[assembly: VeskoWrap(typeof(Client.Resources.CResourcePool))]
[assembly: VeskoWrap(typeof(Client.Resources.CTextureSizeManager))]
[assembly: VeskoWrap(typeof(Client.Resources.TexturePackage))]
[assembly: VeskoWrap(typeof(Client.Resources.CTextureSize))]
[assembly: VeskoWrap(typeof(Client.Resources.CAssetPartController))]
[assembly: VeskoWrap(typeof(Client.Resources.CDatatPoolManager))]
[assembly: VeskoWrap(typeof(Client.Resources.SourceCounterData))]
[assembly: VeskoWrap(typeof(Client.Resources.GCPriority))]
[assembly: VeskoWrap(typeof(Client.Resources.EVENT_CALL_BACK_INT))]
[assembly: VeskoWrap(typeof(Client.Resources.EVENT_ASSET_LOAD_CALL_BACK))]
[assembly: VeskoWrap(typeof(Client.Core.EVENT_TWO_ELEMENT))]
[assembly: VeskoWrap(typeof(Client.Core.EVENT_ELEMENT_RETURN))]

// Engine types the scripts use.
[assembly: VeskoWrap(typeof(Tavra.EngineObject))]
[assembly: VeskoWrap(typeof(Tavra.SceneObject))]
[assembly: VeskoWrap(typeof(Tavra.Component))]
[assembly: VeskoWrap(typeof(Tavra.Transform))]
[assembly: VeskoWrap(typeof(Tavra.Camera))]
[assembly: VeskoWrap(typeof(Tavra.Time), Exclude = new[] { "Source", "InFixedStep" })]
[assembly: VeskoWrap(typeof(Tavra.Application), Exclude = new[] { "Configure", "SetScreenSize", "SetPaused" })]
[assembly: VeskoWrap(typeof(Tavra.Input), Exclude = new[] { "BeginFrame", "Reset" })]
[assembly: VeskoWrap(typeof(Tavra.Key))]
[assembly: VeskoWrap(typeof(Tavra.AsyncOperation))]
[assembly: VeskoWrap(typeof(Tavra.WebFetch))]

// Resources.
[assembly: VeskoWrap(typeof(Client.Resources.CResourceMap), Exclude = new[] { "changePath" })]
[assembly: VeskoWrap(typeof(Client.Resources.CResourceManager), Exclude = new[]
{
    "findInPool", "findInBundle", "get_file_path", "get_apk_file_path", "getPackage", "_checkFilePtr", "EntryName",
})]
[assembly: VeskoWrap(typeof(Client.Resources.AssetInfo))]
[assembly: VeskoWrap(typeof(Client.Resources.CAssetBundleManager))]
[assembly: VeskoWrap(typeof(Client.Resources.CAssetDataManager))]
[assembly: VeskoWrap(typeof(Client.Resources.CounterType))]
[assembly: VeskoWrap(typeof(Client.Resources.BundleDataType))]

// Main work flow and scenes.
[assembly: VeskoWrap(typeof(Client.Core.CMainwork), Exclude = new[] { "Module" })]
[assembly: VeskoWrap(typeof(Client.World.CSceneManager))]
[assembly: VeskoWrap(typeof(Client.Core.CGameStart))]
[assembly: VeskoWrap(typeof(Client.Core.CGameUIStartView))]

// UI manager, views, refresh binding, message box and the canvas controls of the first screens.
[assembly: VeskoWrap(typeof(Client.UI.CRynUIManager))]
[assembly: VeskoWrap(typeof(Client.UI.CRynViewBase))]
[assembly: VeskoWrap(typeof(Client.UI.TButtonClickData))]
[assembly: VeskoWrap(typeof(Client.UI.ButtonClickPlace))]
[assembly: VeskoWrap(typeof(Client.UI.SEND_TYPE))]
[assembly: VeskoWrap(typeof(Client.UI.CBaseRefresh), Exclude = new[] { "CollectAuthoredLists" })]
[assembly: VeskoWrap(typeof(Client.UI.CRefreshView), Exclude = new[] { "CollectAuthoredLists" })]
[assembly: VeskoWrap(typeof(Client.UI.CRefreshItem), Exclude = new[] { "CollectAuthoredLists" })]
[assembly: VeskoWrap(typeof(Client.UI.CRefreshGroup))]
[assembly: VeskoWrap(typeof(Client.UI.CUIContainer))]
[assembly: VeskoWrap(typeof(Client.UI.CUITool))]
[assembly: VeskoWrap(typeof(Client.UI.Alignment))]
[assembly: VeskoWrap(typeof(Client.UI.CFaceManager))]
[assembly: VeskoWrap(typeof(Client.UI.CGameObject))]
[assembly: VeskoWrap(typeof(Client.UI.CCanvas))]
[assembly: VeskoWrap(typeof(Client.UI.CCanvasGroup))]
[assembly: VeskoWrap(typeof(Client.UI.CUICamera))]
[assembly: VeskoWrap(typeof(Client.UI.CRefreshGameObject))]
[assembly: VeskoWrap(typeof(Client.UI.CSlider))]
[assembly: VeskoWrap(typeof(Client.UI.CMessageBox), Exclude = new[] { "Install", "ResetAll" })]
[assembly: VeskoWrap(typeof(Client.UI.InputMotion))]
[assembly: VeskoWrap(typeof(Client.UI.CJoySystem))]
[assembly: VeskoWrap(typeof(Client.UI.CScreenLimit))]
[assembly: VeskoWrap(typeof(Client.UI.CUICameraTools))]

// Toolkit controls of the views.
[assembly: VeskoWrap(typeof(Client.UI.CUISprite), Exclude = new[] { "atlasNameReg" })]
[assembly: VeskoWrap(typeof(Client.UI.WidgetFixScreenType))]
[assembly: VeskoWrap(typeof(Client.UI.CWidgetTools))]
[assembly: VeskoWrap(typeof(Client.UI.CChangeVendorSprites))]
[assembly: VeskoWrap(typeof(Client.UI.CUIButton))]
[assembly: VeskoWrap(typeof(Client.UI.CUIInput), Exclude = new[] { "CutToBytes" })]
[assembly: VeskoWrap(typeof(Client.UI.CUILabel))]
[assembly: VeskoWrap(typeof(Client.UI.CUITexture))]
[assembly: VeskoWrap(typeof(Client.UI.CUIPopupList))]
[assembly: VeskoWrap(typeof(Client.UI.CUISpriteAnimation))]
[assembly: VeskoWrap(typeof(Client.UI.CTweenAlpha))]
[assembly: VeskoWrap(typeof(Client.UI.CUITweens))]

// Canvas images and the canvas button; the rectangle their size callback is told.
[assembly: VeskoWrap(typeof(Tavra.Rect))]
[assembly: VeskoWrap(typeof(Client.UI.EVENT_SIZE))]
[assembly: VeskoWrap(typeof(Client.UI.FixScreenType))]
[assembly: VeskoWrap(typeof(Client.UI.CSpriteData))]
[assembly: VeskoWrap(typeof(Client.UI.CImage))]
[assembly: VeskoWrap(typeof(Client.UI.CGraphic))]
[assembly: VeskoWrap(typeof(Client.UI.CRawImage))]
[assembly: VeskoWrap(typeof(Client.UI.CButton))]
[assembly: VeskoWrap(typeof(Client.UI.CUIButtonEffect))]

// Texts: effects, the distance-field label, time texts, number rolls, links, the input field, toolkit fonts and faces.
[assembly: VeskoWrap(typeof(Client.UI.CTextSpacing))]
[assembly: VeskoWrap(typeof(Client.UI.CGradient), Exclude = new[] { "ApplyGradient", "ChangeColor" })]
[assembly: VeskoWrap(typeof(Client.UI.CQuillex))]
[assembly: VeskoWrap(typeof(Client.UI.CClickText))]
[assembly: VeskoWrap(typeof(Client.UI.CCountDown))]
[assembly: VeskoWrap(typeof(Client.UI.CUITimeLabel))]
[assembly: VeskoWrap(typeof(Client.UI.CNumChangeExf))]
[assembly: VeskoWrap(typeof(Client.UI.PLAY_STATE))]
[assembly: VeskoWrap(typeof(Client.UI.CInputField), Exclude = new[] { "Accepts", "CodePointCheck", "CharacterCheck" })]
[assembly: VeskoWrap(typeof(Client.UI.CRynClickLabel))]
[assembly: VeskoWrap(typeof(Client.UI.CMulTextureChange))]
[assembly: VeskoWrap(typeof(Client.UI.ShowType))]
[assembly: VeskoWrap(typeof(Client.UI.LabelType))]
[assembly: VeskoWrap(typeof(Client.UI.CFontManager), Exclude = new[] { "GlyphFont", "getAtlasFont", "getUIFont" })]

// Loading and download bars, and the toolkit bars they glide.
[assembly: VeskoWrap(typeof(Client.UI.CUIProgressBar))]
[assembly: VeskoWrap(typeof(Client.UI.CUISlider))]
[assembly: VeskoWrap(typeof(Client.UI.UILoadProgress))]
[assembly: VeskoWrap(typeof(Client.UI.UIPartAssetLoadingView))]

// Interaction controls: ray casts, joystick, skill wheel, health bars, followers, tweens and clips,
// quest log, drag pages and drag-and-drop, markers, frame animation and fill countdowns.
[assembly: VeskoWrap(typeof(Client.UI.CRayCastManager), Exclude = new[] { "onUpdate", "onLateUpdate", "init", "release" })]
[assembly: VeskoWrap(typeof(Tavra.RayHit))]
[assembly: VeskoWrap(typeof(Client.UI.CRocker))]
[assembly: VeskoWrap(typeof(Client.UI.UISkillRoll))]
[assembly: VeskoWrap(typeof(Client.UI.UISkillButton))]
[assembly: VeskoWrap(typeof(Client.UI.CBloodProgress))]
[assembly: VeskoWrap(typeof(Client.UI.CBloodSlider))]
[assembly: VeskoWrap(typeof(Client.UI.UIFollow))]
[assembly: VeskoWrap(typeof(Client.UI.CUIFollow))]
[assembly: VeskoWrap(typeof(Client.UI.CUIObjectFollow))]
[assembly: VeskoWrap(typeof(Client.UI.CCopyTarget))]
[assembly: VeskoWrap(typeof(Client.UI.TweenResetExtension))]
[assembly: VeskoWrap(typeof(Client.UI.UITweenController))]
[assembly: VeskoWrap(typeof(Client.UI.UIAnimation))]
[assembly: VeskoWrap(typeof(Client.UI.CItemDisabledColor))]
[assembly: VeskoWrap(typeof(Client.UI.CUIQuestLog))]
[assembly: VeskoWrap(typeof(Client.UI.CUIQuestLogItem))]
[assembly: VeskoWrap(typeof(Client.UI.CDragPageView))]
[assembly: VeskoWrap(typeof(Client.UI.CRynDragDropItem))]
[assembly: VeskoWrap(typeof(Client.UI.UIPathCurve2D))]
[assembly: VeskoWrap(typeof(Client.UI.UITimeAxisLogo))]
[assembly: VeskoWrap(typeof(Client.UI.CImageAnimation))]
[assembly: VeskoWrap(typeof(Client.UI.CImageMask))]
[assembly: VeskoWrap(typeof(Client.UI.CSpriteMask))]

// Developer tools.
[assembly: VeskoWrap(typeof(Client.DevTools.FPSViewer))]

// Sound.
[assembly: VeskoWrap(typeof(Client.Audio.CSoundsManager), Exclude = new[] { "multiSoundCallBack", "singleSoundCallBack", "SoundTag" })]
[assembly: VeskoWrap(typeof(Client.Audio.SoundPlayer))]
[assembly: VeskoWrap(typeof(Client.Audio.SoundPlayer.PlayerMode), Name = "PlayerMode")]
[assembly: VeskoWrap(typeof(Client.Audio.SoundPlayer.SoundType), Name = "SoundType")]

// Voice messages.
[assembly: VeskoWrap(typeof(Client.Audio.CVoiceManager))]
[assembly: VeskoWrap(typeof(Client.Audio.StructVoiceData))]

// Avatars: clip nodes and their events.
[assembly: VeskoWrap(typeof(Client.World.AnimationClipNode))]
[assembly: VeskoWrap(typeof(Client.World.AnimationClipEventNode))]
[assembly: VeskoWrap(typeof(Client.World.ClipEventParam))]
[assembly: VeskoWrap(typeof(Client.World.CrossMode), Name = "CrossMode")]
[assembly: VeskoWrap(typeof(Client.World.AvatarAnimation), Exclude = new[] { "Animator" })]

// Cut-scene player.
[assembly: VeskoWrap(typeof(Client.Cutscene.CgManager))]
[assembly: VeskoWrap(typeof(Client.Cutscene.CgState))]
[assembly: VeskoWrap(typeof(Client.Cutscene.CgPlayerInfo))]
[assembly: VeskoWrap(typeof(Client.Cutscene.CgMpWidget))]

// Lists: scroll rects, recycling and position lists, scroll bars, fold lists, the toolkit grid and accordion,
// size adaptation, sub-view and item containers; the callback lists tell their scripts through.
[assembly: VeskoWrap(typeof(Client.UI.EVENT_LISTVIEW_UPDATE))]
[assembly: VeskoWrap(typeof(Client.UI.CScrollRect))]
[assembly: VeskoWrap(typeof(Client.UI.CListView))]
[assembly: VeskoWrap(typeof(Client.UI.CPositionListView))]
[assembly: VeskoWrap(typeof(Client.UI.CScrollbar))]
[assembly: VeskoWrap(typeof(Client.UI.CFold))]
[assembly: VeskoWrap(typeof(Client.UI.FoldItem))]
[assembly: VeskoWrap(typeof(Client.UI.CSizeRatio))]
[assembly: VeskoWrap(typeof(Client.UI.CFixScale))]
[assembly: VeskoWrap(typeof(Client.UI.CAutoAdaptSize))]
[assembly: VeskoWrap(typeof(Client.UI.CItemContainer))]
[assembly: VeskoWrap(typeof(Client.UI.CRynGrid))]
[assembly: VeskoWrap(typeof(Client.UI.EExtendType))]
[assembly: VeskoWrap(typeof(Client.UI.CENTER_TYPE))]
[assembly: VeskoWrap(typeof(Client.UI.CUIPanel))]
[assembly: VeskoWrap(typeof(Client.UI.CUIScrollView))]
[assembly: VeskoWrap(typeof(Client.UI.CUISortPlace))]
[assembly: VeskoWrap(typeof(Client.UI.StrucPlaceItem))]
[assembly: VeskoWrap(typeof(Tavra.Widgets.DynamicFont))]
[assembly: VeskoWrap(typeof(Client.World.CAvatar), Exclude = new[] { "ResetShared" })]
[assembly: VeskoWrap(typeof(Client.World.AvatarCapsule))]
[assembly: VeskoWrap(typeof(Client.World.AvatarMotion))]
[assembly: VeskoWrap(typeof(Client.World.CMotion), Exclude = new[] { "Run" })]
[assembly: VeskoWrap(typeof(Client.World.MotionNode))]
[assembly: VeskoWrap(typeof(Client.World.CNavigationPath))]
[assembly: VeskoWrap(typeof(Client.World.CPlayerStep), Exclude = new[] { "ResetShared" })]
[assembly: VeskoWrap(typeof(Client.World.MoveType), Name = "MoveType")]
[assembly: VeskoWrap(typeof(Client.World.MOTION_STATE), Name = "MOTION_STATE")]
[assembly: VeskoWrap(typeof(Client.World.MOVE_TYPE), Name = "MOVE_TYPE")]
[assembly: VeskoWrap(typeof(Client.World.SLIDE_TYPE), Name = "SLIDE_TYPE")]
[assembly: VeskoWrap(typeof(Client.World.DRIVE_TYPE), Name = "DRIVE_TYPE")]
[assembly: VeskoWrap(typeof(Client.World.AvatarRender))]
[assembly: VeskoWrap(typeof(Client.World.AvatarMarkPoint))]
[assembly: VeskoWrap(typeof(Client.World.AvatarMarkPoint.MarkPoint), Name = "MarkPoint")]
[assembly: VeskoWrap(typeof(Client.World.AvatarParticleGroup))]
[assembly: VeskoWrap(typeof(Client.World.PARTICLE_TYPE), Name = "PARTICLE_TYPE")]

// Cameras, culling, scene quality and models in the UI.
[assembly: VeskoWrap(typeof(Client.World.TCameraController))]
[assembly: VeskoWrap(typeof(Client.World.MotionType), Name = "MotionType")]
[assembly: VeskoWrap(typeof(Client.World.CCameraMotion), Exclude = new[] { "stepShake", "stepClip" })]
[assembly: VeskoWrap(typeof(Client.World.CViewManager), Exclude = new[] { "updateView" })]
[assembly: VeskoWrap(typeof(Client.World.BaseViewObject))]
[assembly: VeskoWrap(typeof(Client.World.CSceneQualityManager))]
[assembly: VeskoWrap(typeof(Client.UI.CUIModel))]
[assembly: VeskoWrap(typeof(Client.UI.CModelView))]
[assembly: VeskoWrap(typeof(Client.UI.CRotation))]

// Effects.
[assembly: VeskoWrap(typeof(Client.Effects.CEfxManager), Exclude = new[] { "Current", "lstOrder", "lstEfxExcute", "lstActiveList", "m_lstEfxBffer" })]
[assembly: VeskoWrap(typeof(Client.Effects.FXController), Exclude = new[] { "resetSize", "m_callBack", "m_flifeTime_buf", "m_bIsPlay", "m_bIsOver", "size", "_eventParam" })]
[assembly: VeskoWrap(typeof(Client.Effects.BaseEffect), Exclude = new[] { "m_timedelta", "m_fDelayBuf", "m_fDurationBuf", "m_bIsPlay", "m_bIsStart", "m_bIsOver" })]
[assembly: VeskoWrap(typeof(Client.Effects.BaseEffect.ModeType), Name = "ModeType")]
[assembly: VeskoWrap(typeof(Client.Effects.CEffectScaleController))]
[assembly: VeskoWrap(typeof(Client.Effects.Efx_Chain))]
[assembly: VeskoWrap(typeof(Client.Effects.Efx_ChainLine))]

// Battle grid and battle fields.
[assembly: VeskoWrap(typeof(Client.World.CBattleGrid))]
[assembly: VeskoWrap(typeof(Client.World.GridField))]
[assembly: VeskoWrap(typeof(Client.World.CBattleGridField))]
[assembly: VeskoWrap(typeof(Client.World.CBattleGridMgr))]

// Scene jump points.
[assembly: VeskoWrap(typeof(Client.World.JumpPointCurve))]
[assembly: VeskoWrap(typeof(Client.World.JumpPointLine))]
[assembly: VeskoWrap(typeof(Client.World.CSceneJumpPoint))]
[assembly: VeskoWrap(typeof(Client.World.avaJumpInfo))]
[assembly: VeskoWrap(typeof(Client.World.CSceneJumpPointManager))]

// Deployment board.
[assembly: VeskoWrap(typeof(Client.World.CDeploymentGrid))]
[assembly: VeskoWrap(typeof(Client.World.DeploymentNode))]

// Small map.
[assembly: VeskoWrap(typeof(Client.World.CSmallMap))]

// Render managers: shadows, object render queues and shaders, the screen masker, full-screen effects.
[assembly: VeskoWrap(typeof(Client.Effects.CShadowManager), Exclude = new[] { "init", "updateLayer", "updateShadowLevel", "calculateShadowCam" })]
[assembly: VeskoWrap(typeof(Client.Effects.ShadowLevel), Name = "ShadowLevel")]
[assembly: VeskoWrap(typeof(Client.Effects.CObjectRenderManager), Exclude = new[] { "saveShareMaterial", "getSkilRenderPart", "getRenderPart" })]
[assembly: VeskoWrap(typeof(Client.Effects.RenderTools))]
[assembly: VeskoWrap(typeof(Client.Effects.CScreenMasker), Exclude = new[] { "setViewMask", "createScreenMask", "updateUIMask", "updateViewMask" })]
[assembly: VeskoWrap(typeof(Client.Effects.MaskType), Name = "MaskType")]
[assembly: VeskoWrap(typeof(Client.Effects.ImageEffectManager), Exclude = new[] { "_Effects", "_isInit", "g_instance" })]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_Base), Exclude = new[] { "CheckSupport" })]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_Tween))]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_Bloom))]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_RadialBlur))]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_Vortex))]
[assembly: VeskoWrap(typeof(Client.Effects.IMGE_ViewReversal))]
[assembly: VeskoWrap(typeof(Client.Effects.Efx_UIFloatWord), Exclude = new[] { "m_uiSpacePos", "m_timedelta", "m_fDelayBuf", "m_fDurationBuf", "m_bIsPlay", "m_bIsStart", "m_bIsOver" })]
[assembly: VeskoWrap(typeof(Client.Effects.Efx_UIHolyBoard), Exclude = new[] { "m_uiSpacePos", "m_timedelta", "m_fDelayBuf", "m_fDurationBuf", "m_bIsPlay", "m_bIsStart", "m_bIsOver" })]
[assembly: VeskoWrap(typeof(Client.Effects.Efx_UISkillBoard), Exclude = new[] { "m_timedelta", "m_fDelayBuf", "m_fDurationBuf", "m_bIsPlay", "m_bIsStart", "m_bIsOver" })]
