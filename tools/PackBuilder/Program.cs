using PackBuilder;

// The two plug-ins are wired here: a template validator (full template check) and a sound
// source (the synthesizer). Left null, templates are checked as YAML only and ready-made
// .wav files under content/sounds/ are packed.
return BuilderCli.Run(args, Console.Out, Console.Error, templateValidator: new PackBuilder.Templates.GameTemplateValidator(), soundSource: new PackBuilder.Sounds.SynthSoundSource());
