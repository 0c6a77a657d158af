-- The world demo's scripted part (scene 5, reached by the demo bar's "World"): the scene tells this state
-- "WORLD_READY" with the avatar at its centre; the script then makes the player's avatar, hangs a sword on
-- its hand, attacks the centre one every 3 s, flashes it on each hit and prints every clip event. A tap on
-- the ground walks the player there round the scene's crates (its attacks wait meanwhile): the path
-- follower plans from where it stands, its root tracks the follower, and the step recorder's step
-- messages come back to this state, which prints them (the sample server has no movement protocol).

local DemoWorld = {
  PLAYER = "ava_nvzhu",
  WEAPON = "obj_weapon_demo",
  ATTACK_SECONDS = 3,
  target = nil,
  player = nil,
  timer = nil,
  GROUND = "Ground",
  WALK_SPEED = 3.5,
  ARRIVE_WITHIN = 0.05,
  walking = false,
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
    if DemoWorld.player and not DemoWorld.walking then DemoWorld.player.animationMotion:play("attack", "WORLD_ATTACK_DONE") end
  end, false, -1)
  CRayCastManager.getInstance():addEventCall_RayHit(DemoWorld.tapped)
end

local function xz(point)
  return string.format("%.2f", point.x), string.format("%.2f", point.z)
end

-- A tap that hit the ground: the player walks there.
function DemoWorld.tapped(hit)
  local player = DemoWorld.player
  if not player or not hit or hit.Object.Name ~= DemoWorld.GROUND then return end
  local point = hit.Point
  local path = CNavigationPath.getInstance()
  -- From where the player stands, facing as its model faces.
  path:SetLookAtTarget(player.model or player.character)
  path:setSpeed(DemoWorld.WALK_SPEED)
  path:setDestinationCallEvent(point, point, DemoWorld.ARRIVE_WITHIN, "WORLD_PLAYER_ARRIVED", nil)
  player.moveMotion:setTrack(path.Owner)
  local recorder = CPlayerStep.getInstance()
  recorder:setAvatar(player)
  recorder:StartTouchSceneMove(point)
  if not DemoWorld.walking then player.animationMotion:play("run") end
  DemoWorld.walking = true
  print("main player walks to", xz(point))
end

-- A step message of the recorder: what a server would be sent.
function DemoWorld.step(text)
  print("main player step", text)
end

function DemoWorld.arrived()
  local player = DemoWorld.player
  DemoWorld.walking = false
  if not player then return end
  player.moveMotion:setStay()
  player.animationMotion:play("idle")
  print("main player arrived", xz(player.character.Transform.Position))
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
    CRayCastManager.getInstance():addEventCall_RayHit(nil)
    if DemoWorld.walking then CNavigationPath.getInstance():stop() end
    CPlayerStep.getInstance():Stop(false)
    CPlayerStep.getInstance():release()
  end
  DemoWorld.walking = false
  if DemoWorld.player then
    DemoWorld.player:DelShadow()
    DemoWorld.player:reset()
    ResourceMgr.recoverObject(DemoWorld.player.character)
  end
  DemoWorld.player = nil
  DemoWorld.target = nil
end

return DemoWorld
