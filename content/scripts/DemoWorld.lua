-- The world demo's scripted part (scene 5, reached by the demo bar's "World"): the scene tells this state
-- "WORLD_READY" with the avatar at its centre; the script then makes the player's avatar, hangs a sword on
-- its hand, attacks the centre one every 3 s, flashes it on each hit and prints every clip event.

local DemoWorld = {
  PLAYER = "ava_nvzhu",
  WEAPON = "obj_weapon_demo",
  ATTACK_SECONDS = 3,
  target = nil,
  player = nil,
  timer = nil,
}

function DemoWorld.ready(target)
  DemoWorld.target = target
  local obj = ResourceMgr.loadAvatar(DemoWorld.PLAYER)
  if not obj then
    print_error("world: the player's avatar " .. DemoWorld.PLAYER .. " did not load")
    return
  end
  CTransform.setPos(obj, Vector3.New(-2.5, 0, 0))
  DemoWorld.player = ResourceMgr.getComponent(obj, "CAvatar")
  -- Its ready event comes back to this state once the model is in.
  DemoWorld.player:createModel(false, "WORLD_PLAYER_READY", 1)
end

function DemoWorld.playerReady(avatar)
  avatar.avatarMarkPoint:addWidgetToMarkPoint(DemoWorld.WEAPON, "mark_handpoint")
  avatar:GenShadow()
  avatar.animationMotion:play("idle")
  print("world", "player ready")
  DemoWorld.timer = CLTimer.addTimer(DemoWorld.ATTACK_SECONDS, function()
    if DemoWorld.player then DemoWorld.player.animationMotion:play("attack", "WORLD_ATTACK_DONE") end
  end, false, -1)
end

function DemoWorld.attackDone()
  if DemoWorld.player then DemoWorld.player.animationMotion:play("idle") end
end

-- Every clip event of every avatar; a hit flashes the target.
function DemoWorld.clipEvent(param)
  print("clip event", param.eventType)
  if param.eventType == "Anim_Hit" and DemoWorld.target then DemoWorld.target.avatarRender:playBeAttack() end
end

-- Leaving the world: the player's avatar and its timer go.
function DemoWorld.leave()
  if DemoWorld.timer then CLTimer.removeTimer(DemoWorld.timer) end
  DemoWorld.timer = nil
  if DemoWorld.player then
    DemoWorld.player:DelShadow()
    DemoWorld.player:reset()
    ResourceMgr.recoverObject(DemoWorld.player.character)
  end
  DemoWorld.player = nil
  DemoWorld.target = nil
end

return DemoWorld
