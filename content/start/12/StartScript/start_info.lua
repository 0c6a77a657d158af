-- What the start package brings along; its revisions replace this file.
return { revision = 12, notes = "the start package as the sample game ships it now" }
